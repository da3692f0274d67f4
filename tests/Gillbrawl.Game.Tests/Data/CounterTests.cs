/*
 * Covers loading and saving the twelve counters kept in the static JmlhPertarungan.Count. A
 * readable file replaces the live counters, with zeros filling up a short list. When the file is
 * missing or damaged, LoadGame returns a separate set of twelve zeros and leaves the live counters
 * alone, so a caller cannot take the returned object for the live one.
 */
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Data;

public class CounterTests
{
    [Fact]
    public void A_fresh_install_loads_twelve_zeros_writes_no_file_and_keeps_the_live_counters()
    {
        using var f = new GameFixture();
        // A non-zero live value is needed to tell counters left alone from counters reset to zero.
        JmlhPertarungan.Count[0] = 4;

        var loaded = JmlhPertarungan.LoadGame(f.World);

        Assert.Equal(new int[12], loaded);
        Assert.NotSame(JmlhPertarungan.Count, loaded);
        Assert.Equal(4, JmlhPertarungan.Count[0]);
        Assert.False(f.Exists(JmlhPertarungan.FileName));
    }

    [Theory]
    [InlineData(new[] { 3, 1, 4 }, new[] { 3, 1, 4, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new int[0], new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })]
    public void A_counters_file_becomes_the_live_counters_padded_to_twelve(int[] stored, int[] live)
    {
        using var f = new GameFixture();
        f.Store.Save(JmlhPertarungan.FileName, stored.ToList());

        var loaded = JmlhPertarungan.LoadGame(f.World);

        Assert.Same(JmlhPertarungan.Count, loaded);
        Assert.Equal(live, JmlhPertarungan.Count);
    }

    [Fact]
    public void Saved_counters_load_back_in_the_next_run()
    {
        using var f = new GameFixture();
        JmlhPertarungan.Count[0] = 7;
        JmlhPertarungan.Count[11] = 2;
        JmlhPertarungan.SaveGame(f.World);
        // The restart brings the static counters back to zero, so the 7 and 2 found after loading
        // can only have come from the file.
        f.Restart();
        Assert.Equal(0, JmlhPertarungan.Count[0]);

        JmlhPertarungan.LoadGame(f.World);

        Assert.Equal((7, 2), (JmlhPertarungan.Count[0], JmlhPertarungan.Count[11]));
    }

    [Fact]
    public void A_damaged_counters_file_is_set_aside_and_the_live_counters_stay()
    {
        using var f = new GameFixture();
        // A text where a list of numbers is expected cannot be read as counters, which triggers
        // the damaged-file path.
        f.Store.Save(JmlhPertarungan.FileName, "not a list");
        JmlhPertarungan.Count[8] = 5;

        var loaded = JmlhPertarungan.LoadGame(f.World);

        Assert.Equal(new int[12], loaded);
        Assert.Equal(5, JmlhPertarungan.Count[8]);
        Assert.Single(Directory.GetFiles(f.DataFolder, "GameFileIA.qev.damaged-*"));
        Assert.Contains(f.Log.Errors, e => e.Contains("/GameFileIA.qev"));
    }
}
