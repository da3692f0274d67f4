/*
 * Checks that trouble with save files reaches the player as a readable notice. Incidents are
 * either handed straight to SaveNotice.TextFor, to check the wording, or caused for real through
 * the store, to check when a notice opens and closes. Most tests use a GameFixture with the notice
 * texts copied in and a small notice built by hand; the last one loads the shipped menu through
 * the nested Menu class. Frames must run before a notice shows anything, and the language is
 * Indonesian until English is called.
 */
using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Menus;

public class SaveNoticeTests
{
    /// <summary>
    /// The shipped content folder, used as the source of the copied texts and as the content of the
    /// nested Menu's host.
    /// </summary>
    private static readonly string Content = ContentLibrary.FindContentFolder();

    private static readonly byte[] Garbage = { 0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x42 };

    /// <summary>A fixture with the shipped notice texts in both languages.</summary>
    private static GameFixture WithNoticeTexts()
    {
        // Just the notice's own table is copied, for both languages, so the wording under test is
        // the shipped one while the rest of the fixture's content stays as it was.
        var f = new GameFixture();
        foreach (var locale in new[] { "id", "en-US" })
        {
            var dir = Path.Combine(f.ContentFolder, "strings", locale);
            Directory.CreateDirectory(dir);
            File.Copy(Path.Combine(Content, "strings", locale, SaveNotice.Table + ".json"), Path.Combine(dir, SaveNotice.Table + ".json"));
        }
        return f;
    }

    /// <summary>A notice as the menu builds it: on its canvas, a panel it shows and hides, a message text.</summary>
    private static SaveNotice Notice(GameFixture f)
    {
        var root = f.World.Create("Notice");
        root.AddComponent<Canvas>();
        var notice = root.AddComponent<SaveNotice>();
        var panel = f.World.Create("Panel", root.Transform);
        panel.AddComponent<RectTransform>();
        panel.AddComponent<Image>();
        var message = f.World.Create("Message", panel.Transform);
        message.AddComponent<RectTransform>();
        notice.Message = message.AddComponent<Text>();
        notice.Panel = panel;
        return notice;
    }

    // Real incidents through the store: a damaged file read, a write over a directory.
    private static void Damaged(GameFixture f, string name)
    {
        // The failed load is what records the incident, so the assertion also proves that the
        // bytes really are unusable.
        File.WriteAllBytes(f.DataFolder + name, Garbage);
        Assert.False(f.Store.TryLoad<List<int>>(name, out _));
    }

    private static void WriteFails(GameFixture f, string name)
    {
        // A directory that has the save's name makes the write fail. Creating it again does
        // nothing, so a test can call this several times for one name and get a new incident each
        // time.
        Directory.CreateDirectory(f.DataFolder + name);
        Assert.False(f.Store.Save(name, new List<int> { 1 }));
    }

    /// <summary>
    /// Locale 1 is English here, 0 Indonesian. The assertion stops a test early if the switch is
    /// refused, since later checks would otherwise compare the wrong language.
    /// </summary>
    private static void English(GameFixture f) => Assert.True(f.World.GetSystem<StringTables>()!.SelectLocale(1));

    /// <summary>
    /// The rows cover each way of naming a file: a known name, a known name with .bak, which reads
    /// like the file itself, and an unknown name, which falls back to a general wording. The last
    /// value is false for WriteFailed, as a failed write leaves no copy to point to.
    /// </summary>
    public static TheoryData<SaveIncidentKind, string, bool, string, bool> Wordings => new()
    {
        // kind, save name, in English, the notice starts with, it says a copy is in the data folder
        { SaveIncidentKind.SetAside, TavoInventory.FileName, true, "The inventory file was damaged and could not be used, so it was set aside.", true },
        { SaveIncidentKind.Restored, Preference.FileName, true, "The settings file could not be used, so it was restored from the last good copy.", true },
        { SaveIncidentKind.Unreadable, JmlhPertarungan.FileName, true, "The battle counters file could not be read.", true },
        { SaveIncidentKind.WriteFailed, FightBaten.FileName, true, "The chosen team file could not be saved.", false },
        { SaveIncidentKind.SetAside, TokoJajan.HistoryFile, true, "The shop history file was damaged", true },
        { SaveIncidentKind.WriteFailed, "/GameFileQzx.qev", true, "A save file could not be saved.", false },
        { SaveIncidentKind.SetAside, AmankanKampung.FileName, true, "The village progress file was damaged", true },
        { SaveIncidentKind.Restored, ActiveTournament.FileName, false, "Berkas turnamen tidak bisa dipakai", true },
        { SaveIncidentKind.SetAside, TavoInventory.FileName, false, "Berkas tas rusak dan tidak bisa dipakai, jadi disisihkan.", true },
        { SaveIncidentKind.Restored, TavoInventory.FileName + ".bak", false, "Berkas tas tidak bisa dipakai, jadi dipulihkan dari salinan baik terakhir.", true },
        { SaveIncidentKind.WriteFailed, Preference.FileName, false, "Berkas pengaturan tidak bisa disimpan.", false },
        { SaveIncidentKind.Unreadable, "/Lain.Sorvane", false, "Sebuah berkas simpanan tidak bisa dibaca.", true },
    };

    [Theory]
    [MemberData(nameof(Wordings))]
    public void Each_incident_is_told_by_file_kind_and_what_happened_in_the_players_language(
        SaveIncidentKind kind, string name, bool english, string opening, bool copyKept)
    {
        using var f = WithNoticeTexts();
        var notice = Notice(f);
        f.Host.Step(2);
        if (english) English(f);

        var text = notice.TextFor(new SaveIncident(kind, name, "detail for the log"));

        Assert.StartsWith(opening, text);
        string folder = english ? "data folder" : "folder data";
        if (copyKept) Assert.Contains(folder, text, StringComparison.Ordinal);
        else Assert.DoesNotContain(folder, text, StringComparison.Ordinal);
        Assert.DoesNotContain("detail", text, StringComparison.Ordinal);
        // The token stands in the text where the file's wording goes, so finding it here would
        // mean that it was not replaced.
        Assert.DoesNotContain(SaveNotice.FileToken, text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_file_the_menu_reads_is_named_in_its_own_words_in_both_languages(bool english)
    {
        using var f = WithNoticeTexts();
        var notice = Notice(f);
        f.Host.Step(2);
        if (english) English(f);
        // The names come from the menu's own prefetch, so a save added there without a wording of
        // its own fails this test.
        var menuFiles = StartSaves.Prefetch(f.DataFolder);
        menuFiles.Wait();

        // An unknown name gives the general wording to compare with. The kind is the same for all,
        // so two texts can differ only by how the file is named, and the distinct count shows that
        // no two files share a name.
        var other = notice.TextFor(new SaveIncident(SaveIncidentKind.SetAside, "/GameFileQzx.qev", ""));
        var told = menuFiles.Names.Select(name => notice.TextFor(new SaveIncident(SaveIncidentKind.SetAside, name, ""))).ToList();

        Assert.NotEmpty(told);
        Assert.All(told, text => Assert.NotEqual(other, text));
        Assert.Equal(told.Count, told.Distinct().Count());
        Assert.All(told, text => Assert.DoesNotContain("No translation found", text, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_incident_of_a_component_started_in_the_same_pass_is_shown_whichever_started_first(bool noticeFirst)
    {
        using var f = WithNoticeTexts();
        File.WriteAllBytes(f.DataFolder + TavoInventory.FileName, Garbage);
        SaveNotice notice = null!;
        if (noticeFirst) notice = Notice(f);
        // The inventory is created but not started, so its damaged file is read during the steps
        // below. With the notice first, the incident comes after the notice has started; with the
        // inventory first, it is already there. Both orders must show it.
        f.Inventory(start: false);
        if (!noticeFirst) notice = Notice(f);

        f.Host.Step(2);

        Assert.True(notice.IsShowing);
        Assert.True(notice.Panel!.ActiveSelf);
        Assert.StartsWith("Berkas tas rusak", notice.Message!.Content);
    }

    [Fact]
    public void Notices_queue_each_closes_after_its_seconds_or_a_click_and_a_run_of_one_news_is_told_once()
    {
        // Five incidents are recorded but three notices are expected, because the three equal
        // write failures in a row count as one piece of news.
        using var f = WithNoticeTexts();
        Damaged(f, TavoInventory.FileName);
        Damaged(f, Preference.FileName);
        for (int i = 0; i < 3; i++) WriteFails(f, JmlhPertarungan.FileName);
        var notice = Notice(f);
        f.Host.Step(2);
        English(f);
        var told = new List<string>();
        void Note() => told.Add(notice.IsShowing ? notice.Message!.Content : "-");

        Note();
        // The click closes the first notice at once, and the next one opens only with a frame,
        // which is why a dash is noted in between.
        notice.OnPointerClick(null!);
        Note();
        f.Host.Step();
        Note();
        // The second notice is still up half a second before its time ends. One more second takes
        // it past the end and opens the third, which has then been up for about half a second, so
        // a further full Seconds closes it and nothing follows.
        f.Host.RunSeconds(notice.Seconds - 0.5f);
        Note();
        f.Host.RunSeconds(1f);
        Note();
        f.Host.RunSeconds(notice.Seconds);
        Note();

        var expected = new[]
        {
            "The inventory file was damaged",
            "-",
            "The settings file was damaged",
            "The settings file was damaged",
            "The battle counters file could not be saved",
            "-",
        };
        Assert.Equal(expected.Length, told.Count);
        for (int i = 0; i < expected.Length; i++) Assert.StartsWith(expected[i], told[i]);
        Assert.Equal(5, f.Store.Incidents.Count);
    }

    [Fact]
    public void A_change_of_language_rewords_the_notice_that_is_up()
    {
        using var f = WithNoticeTexts();
        Damaged(f, Preference.FileName);
        var notice = Notice(f);
        f.Host.Step(2);
        Assert.StartsWith("Berkas pengaturan rusak", notice.Message!.Content);

        // No frame runs between the switch and the check, so the open notice must reword itself as
        // part of the language change.
        English(f);

        Assert.StartsWith("The settings file was damaged", notice.Message.Content);
    }

    [Fact]
    public void A_new_incident_while_the_menu_runs_is_shown_and_nothing_is_allocated_while_there_is_none()
    {
        using var f = WithNoticeTexts();
        var notice = Notice(f);
        // These frames let the notice start and settle, so that start-up allocations stay out of
        // the measurement.
        f.Host.Step(3);
        Assert.False(notice.IsShowing);

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(100);
        // Read before WriteFails, because causing an incident allocates and would spoil the count.
        long quiet = GC.GetAllocatedBytesForCurrentThread() - before;

        WriteFails(f, TavoInventory.FileName);
        f.Host.Step();

        Assert.Equal(0, quiet);
        Assert.True(notice.IsShowing);
        Assert.StartsWith("Berkas tas tidak bisa disimpan", notice.Message!.Content);
    }

    // ---- the shipped menu ------------------------------------------------------------------

    private sealed class Menu : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly string Data = Path.Combine(Path.GetTempPath(), "gillbrawl-notice-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// The prepare step writes into the data folder before the host exists, so the menu meets
        /// the damaged file on its very first load.
        /// </summary>
        public Menu(Action<string> prepare)
        {
            Directory.CreateDirectory(Data);
            prepare(Data);
            var library = new ContentLibrary(Content, new ContentTypes().Add(typeof(TavoItem).Assembly));
            Host = new HeadlessHost(scenes: library, dataFolder: Data, contentFolder: Content);
            library.ConfigureWorld(Host.World);
            Enter();
        }

        public SaveNotice Notice => Host.World.FindFirst<SaveNotice>()!;

        /// <summary>
        /// Also used to come back to the menu in the same host, which brings a new SaveNotice; the
        /// Notice property looks it up afresh each time.
        /// </summary>
        public void Enter()
        {
            Assert.True(Host.World.LoadSceneNow("Menu Awal"));
            Host.Step(2);
        }

        /// <summary>
        /// Goes through the host's input to the middle of the rectangle, so anything lying on top
        /// would take the click. For X 100 and Width 200 the pointer goes to 200. Press and release
        /// get a frame each, so that both are seen.
        /// </summary>
        public void Click(RectTransform rect)
        {
            var box = rect.ScreenRect;
            var at = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
            Host.Input.PointerDown(at);
            Host.Step();
            Host.Input.PointerUp(at);
            Host.Step();
        }

        public void Dispose()
        {
            // The host ends before its folder is deleted, as it works on the files in there.
            Host.Dispose();
            Directory.Delete(Data, recursive: true);
        }
    }

    [Fact]
    public void The_menu_tells_of_a_damaged_inventory_above_every_panel_closes_on_a_click_and_does_not_tell_it_again()
    {
        using var menu = new Menu(data => File.WriteAllBytes(data + TavoInventory.FileName, Garbage));
        var notice = menu.Notice;
        var canvas = notice.GetComponent<Canvas>()!;

        Assert.True(notice.IsShowing);
        Assert.Equal("Berkas simpanan", notice.Title!.Content);
        Assert.StartsWith("Berkas tas rusak dan tidak bisa dipakai", notice.Message!.Content);
        var canvases = new List<Canvas>();
        menu.Host.World.FindAll(canvases, includeInactive: true);
        // Shows that the list really holds the menu's panels; without it the comparison below
        // could pass on an empty list. Nested canvases are left out, and the remaining roots must
        // lie strictly below the notice.
        Assert.Contains(canvases, c => c.Name == "Canvas Pengaturan");
        Assert.All(canvases.Where(c => c != canvas && c.IsRoot), c => Assert.True(c.SortOrder < canvas.SortOrder, c.Name));

        menu.Click(notice.Panel!.GetComponent<RectTransform>()!);
        Assert.False(notice.IsShowing);
        Assert.False(notice.Panel.ActiveSelf);

        // The scene is loaded again in the same host, so a new notice starts. It must stay quiet
        // about the incident that the earlier one has told.
        menu.Enter();
        Assert.NotSame(notice, menu.Notice);
        Assert.False(menu.Notice.IsShowing);
    }
}
