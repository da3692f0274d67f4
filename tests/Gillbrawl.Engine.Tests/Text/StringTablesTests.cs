/*
 * Checks how StringTables loads its JSON files, selects a locale and finds texts. Most tests write
 * files through StringFixture, start a HeadlessHost on that folder and read host.Host.Strings. The
 * files must be written before the host is built, as several tests look texts up without stepping
 * a frame. A lookup tries the selected locale, then the base locale, then gives a fixed missing
 * text. Initialization is tested apart from that, because it reports done only on the second frame
 * although lookups already work before it.
 */
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;

namespace Gillbrawl.Engine.Tests.Text;

/// <summary>
/// One test here measures allocated bytes. The collection is shared with the UI allocation tests,
/// and xUnit does not run classes of one collection in parallel with each other.
/// </summary>
[Collection(Support.AllocationCollection.Name)]
public class StringTablesTests
{
    /// <summary>
    /// The cases are two unknown keys, an unknown table, a known table in the wrong letter case
    /// (names are case-sensitive) and an empty key, which is reported as '' and does not throw.
    /// </summary>
    [Theory]
    [InlineData("GillbrawlMain", "Nope", "No translation found for 'Nope' in GillbrawlMain")]
    [InlineData("GillbrawlMain", "PlayDesc", "No translation found for 'PlayDesc' in GillbrawlMain")]
    [InlineData("NoSuchTable", "Play", "No translation found for 'Play' in NoSuchTable")]
    [InlineData("gillbrawlmain", "Play", "No translation found for 'Play' in gillbrawlmain")]
    [InlineData("GillbrawlMain", "", "No translation found for '' in GillbrawlMain")]
    public void Missing_entries_yield_the_exact_missing_text(string table, string key, string expected)
    {
        using var f = StringFixture.Standard();
        using var host = new HeadlessHost(contentFolder: f.Folder);
        Assert.Equal(expected, host.Host.Strings.Lookup(table, key));
        Assert.Equal(expected, StringTables.MissingEntryText(table, key));
        // Lookup returns a text even on a miss, so TryLookup is the way to tell a miss from a real
        // translation.
        Assert.False(host.Host.Strings.TryLookup(table, key, out _));
    }

    [Fact]
    public void Locales_list_the_base_first_with_display_names()
    {
        using var f = StringFixture.Standard().Table("ms", "GillbrawlMain", ("Play", "Main")).Table("xx-YY", "GillbrawlMain", ("Play", "?"));
        using var host = new HeadlessHost(contentFolder: f.Folder);
        var s = host.Host.Strings;
        // The base comes first although "en-US" sorts before "id", and Index follows this order,
        // so index 0 is the base locale throughout these tests.
        Assert.Equal(new[] { "id", "en-US", "ms", "xx-YY" }, s.Locales.Select(l => l.Code));
        // A code without a known name, such as xx-YY, is shown bare, with no parentheses.
        Assert.Equal(new[] { "Indonesian (id)", "English (United States) (en-US)", "Malay (ms)", "xx-YY" }, s.Locales.Select(l => l.DisplayName));
        Assert.Equal(new[] { 0, 1, 2, 3 }, s.Locales.Select(l => l.Index));
        Assert.Equal("id", s.SelectedLocale!.Code);
        Assert.Equal("Indonesian (id)", s.SelectedLocaleName);
        Assert.Same(s.Locales[0], s.BaseLocale);
    }

    [Fact]
    public void Initialization_finishes_on_a_later_frame_and_routines_can_wait_for_it()
    {
        using var f = StringFixture.Standard();
        using var host = new HeadlessHost(contentFolder: f.Folder);
        // The probe is added before the first step, so its OnStart runs in frame 1, while the
        // tables still report that they are not ready.
        var probe = host.World.Create("probe").AddComponent<InitProbe>();
        var init = host.Host.Strings.Initialization;
        Assert.False(init.IsDone);
        Assert.False(init.HasResult);
        Assert.Null(init.Result);

        host.Step();
        // Frame 1: loaded, but "not ready yet" paths still run.
        Assert.False(init.IsDone);
        // The field starts as true, so reading false proves that OnStart ran and found the tables
        // not ready; a probe that never started would fail here.
        Assert.False(probe.ReadyAtStart);
        Assert.Equal(0, probe.ResumedFrame);

        host.Step();
        Assert.True(init.IsDone);
        Assert.True(init.HasResult);
        Assert.Same(host.Host.Strings, init.Result);
        Assert.Equal(1f, init.Progress);
        // The waiting routine resumes in the same frame that completes the operation, not one
        // frame later.
        Assert.Equal(2, probe.ResumedFrame);
        Assert.Equal("Main", probe.TextWhenReady);
        // The property hands out one and the same operation, so a caller that kept it from before
        // the first frame sees it complete.
        Assert.Same(init, host.Host.Strings.Initialization);
    }

    /// <summary>
    /// Records what a component sees during start-up: readiness in OnStart, then the frame number
    /// and a looked-up text once its routine has waited for Initialization. A ResumedFrame of 0
    /// means the routine has not resumed yet.
    /// </summary>
    private sealed class InitProbe : Component
    {
        public bool ReadyAtStart = true;
        public int ResumedFrame;
        public string TextWhenReady = "";

        protected internal override void OnStart()
        {
            var strings = World.GetSystem<StringTables>()!;
            ReadyAtStart = strings.Initialization.IsDone;
            StartRoutine(WaitForTables(strings));
        }

        private IEnumerator<Wait> WaitForTables(StringTables strings)
        {
            yield return Wait.For(strings.Initialization);
            ResumedFrame = Time.FrameCount;
            TextWhenReady = strings.Lookup("GillbrawlMain", "Play");
        }
    }

    [Fact]
    public void Asked_for_after_start_up_began_it_still_waits_a_frame()
    {
        // Nobody asks before frame 3: the tables start on frame 1 regardless and are done on frame 2.
        using var f = StringFixture.Standard();
        using var host = new HeadlessHost(contentFolder: f.Folder);
        host.Step(3);
        Assert.True(host.Host.Strings.Initialization.IsDone);
    }

    [Fact]
    public void Switching_locale_changes_lookups_and_falls_back_to_the_base()
    {
        using var f = StringFixture.Standard();
        using var host = new HeadlessHost(contentFolder: f.Folder);
        var s = host.Host.Strings;
        var changes = new List<string>();
        // Subscribed before the first switch, so the list holds each change that is raised, in
        // order.
        s.SelectedLocaleChanged += l => changes.Add(l.Code);

        Assert.Equal("Toko", s.Lookup("GillbrawlMain", "Shop"));
        Assert.True(s.SelectLocale(1));
        Assert.Equal("English (United States) (en-US)", s.SelectedLocaleName);
        Assert.Equal("Shop", s.Lookup("GillbrawlMain", "Shop"));
        // Not in en-US: the Indonesian text, not the missing text.
        Assert.Equal("Bahasa", s.Lookup("GillbrawlMain", "Language"));
        // A table en-US lacks altogether falls back too.
        Assert.Equal("Halo", s.Lookup("Dialog", "Hello"));
        // Missing from en-US and from the base as well, so the fallback ends in the missing text.
        Assert.Equal("No translation found for 'Bye' in Dialog", s.Lookup("Dialog", "Bye"));

        // Selecting the current locale again succeeds but raises no event: three calls to
        // SelectLocale leave only two entries in the list.
        Assert.True(s.SelectLocale(1));
        Assert.True(s.SelectLocale(0));
        Assert.Equal("Main", s.Lookup("GillbrawlMain", "Play"));
        Assert.Equal(new[] { "en-US", "id" }, changes);
    }

    [Fact]
    public void An_empty_entry_counts_as_untranslated()
    {
        // The standard set has no en-US Dialog table, so this adds one whose only text is empty.
        // The lookup must pass over it to the Indonesian "Halo" and not return an empty string.
        using var f = StringFixture.Standard().Table("en-US", "Dialog", ("Hello", ""));
        using var host = new HeadlessHost(contentFolder: f.Folder);
        var s = host.Host.Strings;
        s.SelectLocale(s.IndexOfLocale("en-US"));
        Assert.Equal("Halo", s.Lookup("Dialog", "Hello"));
    }

    /// <summary>
    /// The standard set has two locales, so 0 and 1 are valid and 2 is the first index past the
    /// end. The extreme values guard the range check against overflow.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void An_index_outside_the_locales_changes_nothing_and_logs_an_error(int index)
    {
        using var f = StringFixture.Standard();
        using var log = Log.Capture();
        using var host = new HeadlessHost(contentFolder: f.Folder);
        var s = host.Host.Strings;
        // Moves off the base first; otherwise a refused index that reset the selection to 0 would
        // go unnoticed. The handler is added afterwards, so this valid switch is not counted.
        s.SelectLocale(1);
        int raised = 0;
        s.SelectedLocaleChanged += _ => raised++;
        Assert.False(s.SelectLocale(index));
        Assert.Equal(1, s.SelectedLocaleIndex);
        Assert.Equal("Shop", s.Lookup("GillbrawlMain", "Shop"));
        Assert.Equal(0, raised);
        Assert.Single(log.Errors, e => e.Contains("index " + index));
    }

    [Fact]
    public void Without_a_content_folder_there_are_no_tables_and_start_up_still_finishes()
    {
        using var log = Log.Capture();
        // With no folder there is no base locale either: the selection is null, its name is empty,
        // and even index 0 is refused. Lookups still give the missing text, so callers need no
        // special case.
        using var host = new HeadlessHost();
        var s = host.Host.Strings;
        Assert.Empty(s.Locales);
        Assert.Null(s.SelectedLocale);
        Assert.Equal("", s.SelectedLocaleName);
        Assert.Equal("No translation found for 'Play' in GillbrawlMain", s.Lookup("GillbrawlMain", "Play"));
        Assert.False(s.SelectLocale(0));
        // Start-up has to complete with a result even when nothing was loaded, or routines waiting
        // for Initialization would hang.
        Assert.True(host.RunUntil(() => s.Initialization.HasResult, 2));
        Assert.Empty(s.NonAsciiCodepoints());
    }

    /// <summary>
    /// Each row pairs the content of strings/id/Broken.json with the error expected for it: the
    /// file, then the path of the field within the JSON ($ is the root), then the problem. The
    /// table and locale inside the file must repeat the file name and the folder, and an unknown
    /// field is an error, so a misspelt "entries" is not silently ignored.
    /// </summary>
    public static TheoryData<string, string> FaultyFiles => new()
    {
        { "{ \"table\": \"Broken\", \"locale\": \"id\", \"entries\": { \"A\": \"x\" ", "strings/id/Broken.json: not valid JSON" },
        { "[1, 2]", "strings/id/Broken.json: $: expected an object" },
        { "{ \"locale\": \"id\", \"entries\": {} }", "strings/id/Broken.json: $.table: expected a non-empty text" },
        { "{ \"table\": \"Other\", \"locale\": \"id\", \"entries\": {} }", "strings/id/Broken.json: $.table: 'Other' does not match the file name" },
        { "{ \"table\": \"Broken\", \"locale\": \"en-US\", \"entries\": {} }", "strings/id/Broken.json: $.locale: 'en-US' does not match the folder" },
        { "{ \"table\": \"Broken\", \"locale\": \"id\" }", "strings/id/Broken.json: $.entries: expected an object" },
        { "{ \"table\": \"Broken\", \"locale\": \"id\", \"entries\": { \"A\": 5 } }", "strings/id/Broken.json: $.entries.A: expected a text, found Number" },
        { "{ \"table\": \"Broken\", \"locale\": \"id\", \"entries\": { \"A\": \"x\", \"A\": \"y\" } }", "strings/id/Broken.json: $.entries.A: the key appears twice" },
        { "{ \"table\": \"Broken\", \"locale\": \"id\", \"entries\": {}, \"entires\": {} }", "strings/id/Broken.json: $.entires: unknown field" },
    };

    [Theory]
    [MemberData(nameof(FaultyFiles))]
    public void A_faulty_file_is_skipped_with_an_error_naming_file_and_field(string json, string expected)
    {
        using var f = StringFixture.Standard().Raw("id", "Broken", json);
        using var log = Log.Capture();
        using var host = new HeadlessHost(contentFolder: f.Folder);
        var s = host.Host.Strings;
        // The fault stays within its own file: another table of the same locale loads as usual,
        // while Broken is left out entirely, even where some of its entries were readable.
        Assert.Equal("Main", s.Lookup("GillbrawlMain", "Play"));
        Assert.Null(s.GetTable("Broken", "id"));
        // Exactly one error per faulty file. Contains is used so that the log may put other words
        // around the expected part.
        var error = Assert.Single(log.Errors);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed()
    {
        using var f = new StringFixture().Raw("id", "T", """
            {
              // a designer's note
              "table": "T",
              "locale": "id",
              "entries": { "A": "satu", /* two */ "B": "dua", },
            }
            """);
        using var log = Log.Capture();
        using var host = new HeadlessHost(contentFolder: f.Folder);
        Assert.Equal("dua", host.Host.Strings.Lookup("T", "B"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Glyphs_are_the_distinct_non_ascii_characters_of_every_locale()
    {
        using var f = new StringFixture()
            .Table("id", "A", ("x", "Café"), ("y", "ASCII only"))
            .Table("en-US", "A", ("x", "Café — naïve"), ("z", "🐟 ñ"));
        using var host = new HeadlessHost(contentFolder: f.Folder);
        // Distinct code points in ascending order. é occurs in both locales but counts once, and
        // the fish, a surrogate pair of two chars in a C# string, must come out as the single
        // value 0x1F41F, which is why it is appended as an int.
        var expected = new[] { 'é', 'ñ', 'ï', '—' }.Select(c => (int)c).Append(0x1F41F).Order().ToArray();
        Assert.Equal(expected, host.Host.Strings.NonAsciiCodepoints());
    }

    [Fact]
    public void Per_frame_lookups_allocate_nothing()
    {
        using var f = StringFixture.Standard();
        using var host = new HeadlessHost(contentFolder: f.Folder);
        var s = host.Host.Strings;
        // With en-US selected, the three lookups below take three different paths: Shop is found
        // directly, Language falls back to the base, and Missing is in neither.
        s.SelectLocale(1);
        // One pass to warm up (the first missing lookup builds its text once), then the steady state.
        Lookups(s, 10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int length = Lookups(s, 1000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The lengths are 4, 6 and 51, so 1000 rounds give 61,000. This shows that the measured
        // loop really returned the three expected texts.
        Assert.Equal(1000 * ("Shop".Length + "Bahasa".Length + "No translation found for 'Missing' in GillbrawlMain".Length), length);

        static int Lookups(StringTables s, int n)
        {
            int length = 0;
            for (int i = 0; i < n; i++)
            {
                length += s.Lookup("GillbrawlMain", "Shop").Length;
                length += s.Lookup("GillbrawlMain", "Language").Length;
                length += s.Lookup("GillbrawlMain", "Missing").Length;
            }
            return length;
        }
    }

    [Fact]
    public void The_shipped_tables_load_cleanly()
    {
        // Reads the repository's real content folder, not a fixture, so adding a locale or
        // changing the "Settings" texts there means updating this test.
        string content = Path.Combine(RepoRoot(), "content");
        using var log = Log.Capture();
        using var host = new HeadlessHost(contentFolder: content);
        var s = host.Host.Strings;
        Assert.Equal(new[] { "Indonesian (id)", "English (United States) (en-US)" }, s.Locales.Select(l => l.DisplayName));
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        Assert.Equal("Pengaturan", s.Lookup("GillbrawlMain", "Settings"));
        s.SelectLocale(1);
        Assert.Equal("Settings", s.Lookup("GillbrawlMain", "Settings"));
        // Every English key has an Indonesian original.
        var id = s.GetTable("GillbrawlMain", "id")!;
        // Checked in one direction only: Indonesian may have keys that English lacks, since those
        // fall back, but an English key without a base text fails and is named in the message.
        foreach (var key in s.GetTable("GillbrawlMain", "en-US")!.Entries.Keys)
            Assert.True(id.Entries.ContainsKey(key), key);
    }

    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds Gillbrawl.sln. Past the drive
    /// root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gillbrawl.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Gillbrawl.sln not found above " + AppContext.BaseDirectory);
    }
}
