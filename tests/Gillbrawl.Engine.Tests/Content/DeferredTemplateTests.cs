/*
 * Checks when a content library reads a template that a field refers to: with DefersTemplates set,
 * on the first use of Root; without it, together with the asset that names the template. Roster is
 * the asset and Spawner the component that hold such a field. The tests write JSON through
 * ContentFixture, point a ContentLibrary at its folder and compare IsLoaded before and after
 * asking for the template. Asking is itself what loads, so the unloaded state has to be checked
 * first.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Content;

/// <summary>An asset naming a template it may leave on disk until asked, as a fish names its fighter.</summary>
public sealed class Roster : Asset
{
    /// <summary>
    /// Content sets this private field under the key Fighter, and faults in it are reported at
    /// $.Fighter.
    /// </summary>
    [Serialized, ContentName("Fighter")]
    private DeferredTemplate? _fighter = null;

    /// <summary>
    /// Null when the field holds no reference. Otherwise it asks for Root, which may read the file
    /// there and then, so a plain property read can throw ContentException.
    /// </summary>
    public SceneObject? Fighter => _fighter?.Root;

    /// <summary>
    /// False both for a null field and for a reference not read yet. It does not touch Root, so
    /// checking it does not cause the load.
    /// </summary>
    public bool FighterLoaded => _fighter is { IsLoaded: true };
}

/// <summary>Carries a deferred template inside a template, so copies can be compared.</summary>
public class Spawner : Component
{
    public DeferredTemplate? Spawn;
}

public class DeferredTemplateTests
{
    /// <summary>
    /// The JSON names Roster as a kind and Spawner as a type, so both must be registered before a
    /// library can create them.
    /// </summary>
    private static ContentTypes Types() => TestContent.Types().Add(typeof(Roster)).Add(typeof(Spawner));

    /// <summary>
    /// Only the template's text varies; the roster points at templates/brawler throughout. Writing
    /// a path again replaces the file, which later tests use to mend or swap content.
    /// </summary>
    private static ContentFixture Fixture(string fighter = """{ "kind": "Template", "root": { "name": "Brawler", "components": [ { "type": "Mover", "Speed": 3 } ] } }""") =>
        new ContentFixture()
            .Write("templates/brawler.json", fighter)
            .Write("items/roster.json", """{ "kind": "Roster", "Fighter": "@templates/brawler" }""");

    [Fact]
    public void A_deferring_library_reads_the_template_only_when_it_is_asked_for()
    {
        // Broken on disk: the roster still loads, because nothing has read the fighter yet.
        using var f = Fixture("{ \"kind\": \"Template\", \"root\": ");
        var lib = new ContentLibrary(f.Folder, Types()) { DefersTemplates = true };

        var roster = lib.Load<Roster>("items/roster");
        Assert.False(roster.FighterLoaded);

        var e = Assert.Throws<ContentException>(() => roster.Fighter);
        // The fault names the template, not the roster through which it was asked for.
        Assert.Equal("templates/brawler.json", e.File);
        // A failed read leaves the reference unloaded, which is what lets the next ask try again.
        Assert.False(roster.FighterLoaded);

        // Mended, the next ask loads it: the library's own prototype, kept from then on.
        f.Write("templates/brawler.json", """{ "kind": "Template", "root": { "name": "Brawler", "components": [ { "type": "Mover", "Speed": 3 } ] } }""");
        var fighter = roster.Fighter!;
        Assert.True(roster.FighterLoaded);
        Assert.Same(lib.LoadTemplate("templates/brawler"), fighter);
        Assert.Equal(3f, fighter.GetComponent<Mover>()!.Speed);
    }

    [Fact]
    public void A_library_that_does_not_defer_loads_the_template_with_its_field_so_the_check_names_a_broken_one()
    {
        using var good = Fixture();
        var roster = new ContentLibrary(good.Folder, Types()).Load<Roster>("items/roster");
        Assert.True(roster.FighterLoaded);
        Assert.Equal("Brawler", roster.Fighter!.Name);

        // Well-formed JSON with a text where Speed needs a number, so the fault appears only if
        // the template's fields are really filled.
        using var broken = Fixture("""{ "kind": "Template", "root": { "name": "Brawler", "components": [ { "type": "Mover", "Speed": "fast" } ] } }""");
        var e = Assert.Throws<ContentException>(() => new ContentLibrary(broken.Folder, Types()).Load<Roster>("items/roster"));
        Assert.Equal("templates/brawler.json", e.File);
        // File says where the fault is; Via says how the loader got there, as the referring file
        // and its JSON path.
        Assert.Contains("items/roster.json at $.Fighter", e.Via);

        var report = ContentCheck.Run(broken.Folder, Types());
        // Exactly one issue: the broken template is not reported a second time under the roster
        // that names it.
        var issue = Assert.Single(report.Issues);
        Assert.Equal("templates/brawler.json", issue.File);
    }

    [Fact]
    public void A_template_already_loaded_is_handed_over_loaded_even_when_deferring()
    {
        using var f = Fixture();
        var lib = new ContentLibrary(f.Folder, Types()) { DefersTemplates = true };
        // Must come before the roster is loaded, so that the library already holds the prototype
        // when it meets the reference.
        var fighter = lib.LoadTemplate("templates/brawler");

        var roster = lib.Load<Roster>("items/roster");

        Assert.True(roster.FighterLoaded);
        Assert.Same(fighter, roster.Fighter);
    }

    /// <summary>
    /// Deferring moves only the check that needs the file's contents: a reference to a TestItem
    /// then fails on asking. A missing file or a malformed reference still fails at load, though a
    /// missing file is worded differently in the two modes.
    /// </summary>
    public static TheoryData<string, bool, string, string> Faults => new()
    {
        // what the field holds, deferring, the words of the fault, where it shows (load or ask)
        { "\"@templates/missing\"", false, "expected an existing content file, but 'templates/missing.json' does not exist", "load" },
        { "\"@templates/missing\"", true, "expected an existing template file, but 'templates/missing.json' does not exist", "load" },
        { "\"@items/other\"", false, "expected a template, but 'items/other' is a TestItem", "load" },
        { "\"@items/other\"", true, "expected a template, but the file is a TestItem", "ask" },
        { "\"templates/brawler\"", true, "expected a template reference \"@templates/name\", found the text \"templates/brawler\"", "load" },
        { "3", false, "expected a template reference \"@templates/name\", found the number 3", "load" },
        { "\"@templates/brawler.json\"", true, "leave out \".json\"", "load" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_reference_is_named_at_the_field_or_when_asked(string value, bool defers, string words, string when)
    {
        // The value is pasted in unquoted, so each row supplies complete JSON, quotes included.
        using var f = Fixture()
            .Write("items/other.json", """{ "kind": "TestItem" }""")
            .Write("items/roster.json", "{ \"kind\": \"Roster\", \"Fighter\": " + value + " }");
        var lib = new ContentLibrary(f.Folder, Types()) { DefersTemplates = defers };

        if (when == "load")
        {
            var e = Assert.Throws<ContentException>(() => lib.Load<Roster>("items/roster"));
            Assert.Equal("items/roster.json", e.File);
            Assert.Equal("$.Fighter", e.JsonPath);
            Assert.Contains(words, e.Message);
        }
        else
        {
            // Loading has to succeed here; the wrong kind comes to light only when Fighter is
            // read.
            var roster = lib.Load<Roster>("items/roster");
            var e = Assert.Throws<ContentException>(() => roster.Fighter);
            Assert.Contains(words, e.Message);
        }
    }

    [Fact]
    public void The_content_name_is_the_key_content_writes_and_the_field_name_is_not()
    {
        using var f = Fixture();
        var lib = new ContentLibrary(f.Folder, Types());

        f.Write("items/a.json", """{ "kind": "Roster", "_fighter": "@templates/brawler" }""");
        var unknown = Assert.Throws<ContentException>(() => lib.Load<Roster>("items/a"));
        Assert.Contains("unknown field '_fighter' on Roster: expected one of: Fighter", unknown.Message);

        // Keys match by exact case: "fighter" is refused, but is close enough to earn a
        // suggestion.
        f.Write("items/b.json", """{ "kind": "Roster", "fighter": "@templates/brawler" }""");
        var near = Assert.Throws<ContentException>(() => lib.Load<Roster>("items/b"));
        Assert.Contains("did you mean 'Fighter'?", near.Message);
    }

    [Fact]
    public void Copies_of_a_template_share_its_deferred_reference_and_load_it_once()
    {
        using var f = Fixture()
            .Write("templates/nest.json", """{ "kind": "Template", "root": { "name": "Nest", "components": [ { "type": "Spawner", "Spawn": "@templates/brawler" } ] } }""");
        var lib = new ContentLibrary(f.Folder, Types()) { DefersTemplates = true };
        using var host = new HeadlessHost();

        var nest = lib.LoadTemplate("templates/nest");
        var a = host.World.Instantiate(nest).GetComponent<Spawner>()!;
        var b = host.World.Instantiate(nest).GetComponent<Spawner>()!;

        Assert.Same(a.Spawn, b.Spawn);
        // Has to stand before the Root comparison below, which loads the template for both copies.
        Assert.False(a.Spawn!.IsLoaded);
        Assert.Equal("templates/brawler", a.Spawn.Path);
        Assert.Same(a.Spawn.Root, b.Spawn!.Root);
        Assert.Same(lib.LoadTemplate("templates/brawler"), b.Spawn.Root);
    }
}
