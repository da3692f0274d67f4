using Gillbrawl.Engine.Core;

namespace Gillbrawl.Engine.Tests.Core;

public class GameRandomForkTests
{
    [Fact]
    public void A_fork_goes_on_from_the_sources_state_and_drawing_from_it_leaves_the_source_where_it_was()
    {
        var source = new GameRandom(7);
        var twin = new GameRandom(7);
        source.NextUInt();
        twin.NextUInt();

        var fork = source.Fork();
        var fromFork = Enumerable.Range(0, 5).Select(_ => fork.NextUInt()).ToArray();
        // The fork's draws are the ones the source would have made next...
        Assert.Equal(Enumerable.Range(0, 5).Select(_ => twin.NextUInt()).ToArray(), fromFork);
        // ...and the source, never drawn from meanwhile, starts them again.
        Assert.Equal(fromFork, Enumerable.Range(0, 5).Select(_ => source.NextUInt()).ToArray());
        // From then on the two go their own ways.
        Assert.NotEqual(source.NextUInt(), new GameRandom(8).NextUInt());
    }

    [Fact]
    public void Salted_forks_taken_at_one_moment_differ_from_each_other_repeat_for_one_salt_and_leave_the_source_alone()
    {
        var source = new GameRandom(11);
        var twin = new GameRandom(11);
        var salts = new long[] { 1, 2, 3, 1L << 40 };
        var firsts = salts.Select(s => source.Fork(s).NextUInt()).ToList();
        Assert.Equal(salts.Length, firsts.Distinct().Count());
        Assert.Equal(firsts[0], source.Fork(1).NextUInt());
        Assert.Equal(twin.NextUInt(), source.NextUInt());
    }
}
