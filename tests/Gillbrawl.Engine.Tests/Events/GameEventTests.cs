/*
 * Pins down events that behave as values: copying one takes a snapshot, and adding or removing a
 * handler changes only the variable it is applied to. Raising walks the list as it stood at the
 * start, so handlers may edit the event meanwhile, and a handler that throws is logged without
 * stopping the others. Copies may share storage, so several tests check that growth in one never
 * shows in another. The rest cover pruning handlers of destroyed components and adding handlers
 * without allocating.
 */
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Events;

public class GameEventTests
{
    [Fact]
    public void A_copy_is_a_snapshot_adding_to_it_leaves_the_original()
    {
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        GameEvent original = default;
        original += a;
        var copy = original;
        copy += b;
        original.Raise();
        Assert.Equal(new[] { "a" }, calls);
        calls.Clear();
        copy.Raise();
        Assert.Equal(new[] { "a", "b" }, calls);
        // Only the copy gained b, so the counts part at 1 and 2.
        Assert.Equal((1, 2), (original.Count, copy.Count));
    }

    [Fact]
    public void Of_replaces_the_whole_list_and_default_raises_nothing()
    {
        int n = 0;
        GameEvent<int> e = default;
        e.Raise(5); // no handler: fine
        e += x => n += x;
        e += x => n += 100 * x;
        // The two earlier handlers must be gone: if they had stayed, raising 1 would give 1 + 100
        // + 10 = 111 instead of 10.
        e = GameEvent<int>.Of(x => n += 10 * x);
        e.Raise(1);
        Assert.Equal(10, n);
    }

    /// <summary>
    /// Holds the event in a field that its own handlers can change, which lets a test edit the list
    /// in the middle of a raise.
    /// </summary>
    private sealed class Listeners
    {
        public readonly List<string> Calls = new();
        public GameEvent Event;

        public void First()
        {
            Calls.Add("first");
            Event -= Second; // removes the next handler while the raise is running
        }

        public void Second() => Calls.Add("second");
    }

    [Fact]
    public void A_raise_runs_over_the_list_as_it_was_when_it_began()
    {
        var l = new Listeners();
        l.Event += l.First;
        l.Event += l.Second;
        // First removes Second while this raise is running, but the raise keeps the list it
        // started with.
        l.Event.Raise();
        Assert.Equal(new[] { "first", "second" }, l.Calls); // second still runs this time
        l.Calls.Clear();
        l.Event.Raise();
        Assert.Equal(new[] { "first" }, l.Calls);
    }

    [Fact]
    public void Removing_an_absent_handler_does_nothing_and_removal_takes_the_last_occurrence()
    {
        var calls = new List<int>();
        Action<int> h = calls.Add;
        Action<int> other = _ => { };
        GameEvent<int> e = default;
        // Removal from a default event, which has no list yet, must be harmless.
        e -= h;
        Assert.Equal(0, e.Count);
        e += h;
        e += other;
        e += h;
        // This lambda is a new delegate equal to none in the list, so the count stays at 3.
        e -= x => { }; // a different delegate
        Assert.Equal(3, e.Count);
        e -= h;
        Assert.Equal(2, e.Count);
        // The list was h, other, h. Taking the last h leaves h, other, while taking the first
        // would leave other, h.
        Assert.True(e.Handlers[0] == h && e.Handlers[1] == other);
        e.Raise(7);
        Assert.Equal(new[] { 7 }, calls);
    }

    [Fact]
    public void One_throwing_handler_is_logged_and_the_others_run()
    {
        using var log = Log.Capture();
        var calls = new List<string>();
        GameEvent<string, int> e = default;
        e += (s, n) => calls.Add("before " + s + n);
        // The faulty handler sits in the middle, so the test sees that handlers on both sides of
        // it still run.
        e += (s, n) => throw new InvalidOperationException("handler fault");
        e += (s, n) => calls.Add("after " + s + n);
        e.Raise("hit", 3);
        Assert.Equal(new[] { "before hit3", "after hit3" }, calls);
        Assert.Contains("handler fault", Assert.Single(log.Errors));
    }

    [Fact]
    public void Three_argument_events_pass_their_arguments_in_order()
    {
        var seen = "";
        GameEvent<int, float, string> e = default;
        e += (a, b, c) => seen = a + "/" + b + "/" + c;
        e.Raise(1, 2.5f, "x");
        Assert.Equal("1/2.5/x", seen);
    }

    /// <summary>
    /// A component whose methods serve as handlers, so the event can tell from the delegate's
    /// target whether its owner is still alive.
    /// </summary>
    private sealed class Listener : Component
    {
        public int Calls;
        public void OnEvent() => Calls++;
        public void OnValue(int v) => Calls += v;
    }

    [Fact]
    public void WithoutDead_drops_handlers_of_destroyed_components()
    {
        using var host = new HeadlessHost();
        var alive = host.World.Create("alive").AddComponent<Listener>();
        var dead = host.World.Create("dead").AddComponent<Listener>();
        int lambdaCalls = 0;
        GameEvent e = default;
        e += alive.OnEvent;
        e += dead.OnEvent;
        e += () => lambdaCalls++;
        GameEvent<int> v = default;
        v += dead.OnValue;
        host.World.Destroy(dead.Object);
        Assert.Equal(3, e.WithoutDead().Count); // not yet: destroy is at the end of the frame
        host.Step(1);

        var pruned = e.WithoutDead();
        // Of three handlers only the dead component's is dropped. The lambda stays, since its
        // target is not a component.
        Assert.Equal(2, pruned.Count);
        pruned.Raise();
        Assert.Equal((1, 0, 1), (alive.Calls, dead.Calls, lambdaCalls));
        // An event whose sole handler belonged to a destroyed component prunes down to empty.
        Assert.Equal(0, v.WithoutDead().Count);
        Assert.Equal(3, e.Count); // the original is untouched
    }

    [Fact]
    public void Adding_null_changes_nothing()
    {
        GameEvent e = default;
        e += null;
        e -= null;
        Assert.Equal(0, e.Count);
    }

    /// <summary>
    /// Lists may share one backing store and differ only in length. An append may reuse the free
    /// slot after a list's end only if no other list has taken it; otherwise the list needs its own
    /// store.
    /// </summary>
    [Fact]
    public void Lists_that_share_room_stay_apart_copies_grown_past_removals_and_adds_in_a_raise()
    {
        var calls = new List<string>();
        Action h1 = () => calls.Add("h1"), h2 = () => calls.Add("h2"), x = () => calls.Add("x"), y = () => calls.Add("y"), z = () => calls.Add("z");
        string Run(GameEvent e)
        {
            calls.Clear();
            e.Raise();
            return string.Join(",", calls);
        }

        GameEvent a = default;
        a += h1;
        a += h2;
        var b = a;
        a += x; // grows the shared room
        b += y; // b's list ends before a's: its own room
        var c = a;
        c -= x; // the last one: a shorter list over the same room
        c += z; // must not write over a's x
        // Here a and d have the same end, so both want the next slot. The first append, a's y, may
        // take it, and d's z must then go elsewhere.
        var d = a;
        a += y;
        d += z;
        Assert.Equal(("h1,h2,x,y", "h1,h2,y", "h1,h2,z", "h1,h2,x,z"), (Run(a), Run(b), Run(c), Run(d)));

        // A handler that adds to the event being raised runs from the next raise on.
        var l = new Listeners();
        Action more = () => l.Calls.Add("more");
        // Each run of adder appends one more handler, so the first raise ends with one "more" in
        // the list and the second raise ends with two.
        Action adder = () => { l.Calls.Add("adder"); l.Event += more; };
        l.Event += adder;
        l.Event += l.Second;
        l.Event.Raise();
        Assert.Equal(new[] { "adder", "second" }, l.Calls);
        l.Calls.Clear();
        l.Event.Raise();
        Assert.Equal(new[] { "adder", "second", "more" }, l.Calls); // the second "more" waits for the raise after
    }

    [Fact]
    public void Adding_a_kept_handler_allocates_nothing_for_the_first_one_nor_while_the_list_has_room()
    {
        var l = new Listener();
        // The delegates are made before measuring, because turning a method or a capturing lambda
        // into a delegate allocates.
        Action first = l.OnEvent, second = () => l.Calls += 10, third = () => l.Calls += 100, fourth = () => l.Calls += 1000;
        Action<int> value = l.OnValue;
        GameEvent e = default;
        GameEvent<int> v = default;
        e += first; // warm the paths once
        v += value;
        // Back to empty, so that the measured adds below are again the first ones.
        e = default;
        v = default;

        long before = GC.GetAllocatedBytesForCurrentThread();
        e += first;
        v += value;
        long single = GC.GetAllocatedBytesForCurrentThread() - before;
        // Left out of both measurements, since this second handler is where the list needs
        // storage.
        e += second; // the room for more is made here
        before = GC.GetAllocatedBytesForCurrentThread();
        e += third;
        e += fourth;
        e -= fourth;
        long appended = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((0L, 0L), (single, appended));
        e.Raise();
        v.Raise(5);
        // The handlers left on e add 1 + 10 + 100, and v adds 5. The removed fourth would have
        // added 1000.
        Assert.Equal(116, l.Calls);
    }
}
