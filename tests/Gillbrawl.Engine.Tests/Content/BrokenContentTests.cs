/*
 * Feeds the content library faulty files and checks the ContentException that comes back. The
 * table in Cases drives one theory: it writes a fixture folder, adds the faulty text, loads it
 * through the entry point that suits its path and compares file, JSON path and wording. The
 * remaining tests cover what a single broken file cannot show: the chain of references in Via, a
 * retry on the same library after a failure, and the refusal to create a class that is not
 * registered.
 */
using Gillbrawl.Engine.Content;

namespace Gillbrawl.Engine.Tests.Content;

/// <summary>Each broken file gives one error that names the file, the JSON path and what was expected.</summary>
public class BrokenContentTests
{
    private const string Scene = "scenes/Broken.json";

    /// <summary>A scene file with one object carrying the given component text.</summary>
    private static string SceneWith(string component) =>
        "{ \"kind\": \"Scene\", \"objects\": [ { \"name\": \"Root\", \"children\": [ { \"name\": \"Kid\", \"components\": [ { \"type\": \"Receiver\" } ] } ] },\n"
        + "  { \"name\": \"User\", \"components\": [ { \"type\": \"Receiver\" }, " + component + " ] } ] }";

    /// <summary>
    /// SceneWith puts the component under test second on the second object, after a Receiver, which
    /// is why those paths begin with $.objects[1].components[1]. Root, its child Kid and Kid's
    /// Receiver exist so that references such as "#Root/Kid:Receiver" resolve and the fault lies in
    /// the one value being tested. Adding an object or component to that scene text shifts the
    /// indexes in these rows.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> Cases => new()
    {
        // name, file to write, its text, expected file, expected JSON path, words the message must contain
        { "unknown kind", "items/a.json", """{ "kind": "Sword", "Value": 1 }""", "items/a.json", "$.kind", "expected \"Scene\", \"Template\" or an asset class" },
        { "missing kind", "items/a.json", """{ "Value": 1 }""", "items/a.json", "$", "needs a \"kind\"" },
        { "component class as kind", "items/a.json", """{ "kind": "Mover" }""", "items/a.json", "$.kind", "is a component class" },
        { "unknown asset field", "items/a.json", """{ "kind": "TestItem", "Valeu": 1 }""", "items/a.json", "$.Valeu", "unknown field 'Valeu' on TestItem: expected one of: Value" },
        { "field name in the wrong case", Scene, SceneWith("""{ "type": "Mover", "speed": 2 }"""), Scene, "$.objects[1].components[1].speed", "did you mean 'Speed'" },
        { "wrong type", Scene, SceneWith("""{ "type": "Mover", "Speed": "fast" }"""), Scene, "$.objects[1].components[1].Speed", "expected a number, found the text \"fast\"" },
        { "fraction for a whole number", Scene, SceneWith("""{ "type": "Mover", "Count": 1.5 }"""), Scene, "$.objects[1].components[1].Count", "expected a whole number, found the number 1.5" },
        { "bad enum name", Scene, SceneWith("""{ "type": "Mover", "Mode": "Fly" }"""), Scene, "$.objects[1].components[1].Mode", "expected one of: Walk, Swim, Dash, found the text \"Fly\"" },
        { "bad colour", Scene, SceneWith("""{ "type": "Mover", "Tint": "#12345" }"""), Scene, "$.objects[1].components[1].Tint", "expected a colour" },
        { "short vector", Scene, SceneWith("""{ "type": "Mover", "Quad": [1, 2] }"""), Scene, "$.objects[1].components[1].Quad", "expected a list of 4 numbers" },
        { "wrong element deep in a list", Scene, SceneWith("""{ "type": "Mover", "Stats": { "Notes": ["ok", 3] } }"""), Scene, "$.objects[1].components[1].Stats.Notes[1]", "expected a text" },
        { "unknown component class", Scene, SceneWith("""{ "type": "Rocket" }"""), Scene, "$.objects[1].components[1].type", "expected a registered component class (one of: " },
        { "component type missing", Scene, SceneWith("""{ "Speed": 1 }"""), Scene, "$.objects[1].components[1]", "needs a \"type\"" },
        { "dangling object path", Scene, SceneWith("""{ "type": "Mover", "Buddy": "#Root/Kidd" }"""), Scene, "$.objects[1].components[1].Buddy", "there is no 'Root/Kidd'; 'Root' has the children: Kid" },
        { "missing component on object", Scene, SceneWith("""{ "type": "Mover", "Other": "#Root/Kid:Mover" }"""), Scene, "$.objects[1].components[1].Other", "'Root/Kid' has no Mover component" },
        { "dangling asset reference", Scene, SceneWith("""{ "type": "Mover", "Item": "@items/nothing" }"""), Scene, "$.objects[1].components[1].Item", "expected an existing content file, but 'items/nothing.json' does not exist" },
        { "json suffix in a reference", Scene, SceneWith("""{ "type": "Mover", "Item": "@items/a.json" }"""), Scene, "$.objects[1].components[1].Item", "leave out \".json\": write \"@items/a\"" },
        { "reference without a sigil", Scene, SceneWith("""{ "type": "Mover", "Sprite": "pictures/p.png" }"""), Scene, "$.objects[1].components[1].Sprite", "references start with '@'" },
        { "reference of the wrong asset class", Scene, SceneWith("""{ "type": "Mover", "Sprite": "@items/ok" }"""), Scene, "$.objects[1].components[1].Sprite", "a reference \"@path\" to a Picture, but '@items/ok' is a TestItem" },
        { "non-bindable event method", Scene, SceneWith("""{ "type": "Mover", "OnHit": [ { "target": "#Root/Kid:Receiver", "method": "NotForDesigners" } ] }"""), Scene, "$.objects[1].components[1].OnHit[0].method", "expected a method marked [Bindable]: 'NotForDesigners' on Receiver is not marked bindable" },
        { "event method with the wrong argument", Scene, SceneWith("""{ "type": "Mover", "OnHit": [ { "target": "#Root/Kid:Receiver", "method": "Take", "text": "x" } ] }"""), Scene, "$.objects[1].components[1].OnHit[0].method", "does not take a Text argument" },
        { "dynamic argument on a plain event", Scene, SceneWith("""{ "type": "Mover", "OnHit": [ { "target": "#Root/Kid:Receiver", "method": "Value", "dynamic": true } ] }"""), Scene, "$.objects[1].components[1].OnHit[0].dynamic", "no value of its own" },
        { "two event arguments", Scene, SceneWith("""{ "type": "Mover", "OnHit": [ { "target": "#Root/Kid:Receiver", "method": "Take", "int": 1, "float": 2 } ] }"""), Scene, "$.objects[1].components[1].OnHit[0].float", "at most one argument" },
        { "broken JSON", Scene, "{ \"kind\": \"Scene\",\n  \"objects\": [ { \"name\": \"A\" } }\n}", Scene, "$", "broken JSON at line 2" },
        { "duplicate key", "items/a.json", """{ "kind": "TestItem", "Value": 1, "Value": 2 }""", "items/a.json", "$", "broken JSON" },
        { "unknown object key", Scene, """{ "kind": "Scene", "objects": [ { "name": "A", "position": [1, 2] } ] }""", Scene, "$.objects[0].position", "unknown key 'position' on an object" },
        { "unknown scene key", Scene, """{ "kind": "Scene", "objets": [] }""", Scene, "$.objets", "unknown key 'objets' in a scene file" },
        { "unknown layer", Scene, """{ "kind": "Scene", "objects": [ { "name": "A", "layer": "Sky" } ] }""", Scene, "$.objects[0].layer", "expected a layer name (one of: Default," },
        { "duplicate id", Scene, """{ "kind": "Scene", "objects": [ { "name": "A", "id": "x" }, { "name": "B", "id": "x" } ] }""", Scene, "$.objects[1].id", "already used" },
        { "ambiguous path", Scene, """{ "kind": "Scene", "objects": [ { "name": "A" }, { "name": "A" }, { "name": "B", "components": [ { "type": "Mover", "Buddy": "#A" } ] } ] }""", Scene, "$.objects[2].components[0].Buddy", "names more than one object" },
        { "slash in a name", Scene, """{ "kind": "Scene", "objects": [ { "name": "A/B" } ] }""", Scene, "$.objects[0].name", "may not contain '/'" },
        { "hash reference in an asset", "items/a.json", """{ "kind": "TestItem", "Next": "#Root" }""", "items/a.json", "$.Next", "this file has none" },
        { "template copying itself", "templates/t.json", """{ "kind": "Template", "root": { "name": "T", "children": [ { "template": "@templates/t" } ] } }""", "templates/t.json", "$.root.children[0].template", "still loading" },
        { "template copy adding components", Scene, """{ "kind": "Scene", "objects": [ { "template": "@templates/ok", "components": [] } ] }""", Scene, "$.objects[0].components", "cannot add components" },
        { "scene referenced as an asset", Scene, SceneWith("""{ "type": "Mover", "Item": "@scenes/Broken" }"""), Scene, "$.objects[1].components[1].Item", "is a scene" },
        { "sidecar of another kind", "pictures/p.png.json", """{ "kind": "TestItem" }""", "pictures/p.png.json", "$.kind", "expected \"Picture\"" },
        { "sidecar setting the file", "pictures/p.png.json", """{ "File": "@pictures/other.png" }""", "pictures/p.png.json", "$.File", "remove it" },
        { "layer file with a taken index", "project/layers.json", """{ "kind": "LayerNames", "Layers": { "Default": 0, "A": 3, "B": 3 } }""", "project/layers.json", "$.Layers", "both use index 3" },
        { "not a picture", "pictures/p.png", "just text", "pictures/p.png", "$", "expected a PNG picture" },
    };

    /// <summary>
    /// Runs once per row of Cases. The exception must carry the file and path as properties and
    /// also start its message with them, so both code and a person reading the text can find the
    /// fault.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_file_names_file_path_and_expectation(string name, string file, string text, string expectedFile, string expectedPath, string words)
    {
        // Good files that the rows lean on: the picture for the sidecar rows, items/ok as an
        // existing asset of the wrong class, and templates/ok for the row that tries to add
        // components to a copy.
        using var f = new ContentFixture()
            .WritePng("pictures/p.png")
            .Write("items/ok.json", """{ "kind": "TestItem" }""")
            .Write("templates/ok.json", """{ "kind": "Template", "root": { "name": "Ok" } }""");
        // Written after the good files so that a row may replace one of them, as "not a picture"
        // does when it puts plain text in pictures/p.png.
        f.Write(file, text);
        var lib = f.Library();

        // Building the library stays outside the lambda, so an exception thrown there fails the
        // test instead of passing for the expected one.
        var e = Assert.Throws<ContentException>(() => Load(lib, file));

        // Assert.True with a built message is used here because the row's name and the full error
        // then show up in the failure, which a plain Assert.Equal would leave out.
        Assert.True(expectedFile == e.File, name + ": file was " + e.File + " in: " + e.Message);
        Assert.True(expectedPath == e.JsonPath, name + ": path was " + e.JsonPath + " in: " + e.Message);
        Assert.Contains(words, e.Message);
        // Fixes the layout of the message, for example "items/a.json: $.kind: " followed by the
        // explanation.
        Assert.StartsWith(expectedFile + ": " + expectedPath + ": ", e.Message);
    }

    /// <summary>
    /// Chooses the library call from the file's path, since scenes, templates and assets have
    /// separate entry points. A new row in another folder falls through to LoadAsset, which expects
    /// a path ending in ".json" to cut.
    /// </summary>
    private static void Load(ContentLibrary lib, string file)
    {
        // BuildScene takes the bare name, so "scenes/Broken.json" becomes "Broken". The other two
        // calls take the path without its last five characters, ".json": "items/a.json" becomes
        // "items/a". The picture test must come before that last branch, because a sidecar also
        // ends in ".json"; its fault is reached by loading the picture it belongs to.
        if (file.StartsWith("scenes/", StringComparison.Ordinal)) lib.BuildScene(Path.GetFileNameWithoutExtension(file));
        else if (file.StartsWith("templates/", StringComparison.Ordinal)) lib.LoadTemplate(file[..^5]);
        else if (file.EndsWith(".png.json", StringComparison.Ordinal) || file.EndsWith(".png", StringComparison.Ordinal)) lib.LoadAsset("pictures/p.png");
        else lib.LoadAsset(file[..^5]);
    }

    /// <summary>
    /// The fault lies two references below the scene that was asked for, so the error has to name
    /// the innermost file and still tell how the load got there.
    /// </summary>
    [Fact]
    public void A_fault_in_a_referenced_file_names_that_file_and_the_chain_that_reached_it()
    {
        // The scene's Mover names items/good, whose Next names items/bad, whose Value is a text
        // where a number is needed.
        using var f = new ContentFixture()
            .Write("items/good.json", """{ "kind": "TestItem", "Next": "@items/bad" }""")
            .Write("items/bad.json", """{ "kind": "TestItem", "Value": "lots" }""")
            .Write("scenes/S.json", """{ "kind": "Scene", "objects": [ { "name": "A", "components": [ { "type": "Mover", "Item": "@items/good" } ] } ] }""");
        var lib = f.Library();

        var e = Assert.Throws<ContentException>(() => lib.BuildScene("S"));

        Assert.Equal("items/bad.json", e.File);
        Assert.Equal("$.Value", e.JsonPath);
        // The nearest referrer comes first and the file the load began with comes last, joined by
        // " <- ". The path on each link is the field holding the reference, not the place of the
        // fault.
        Assert.Equal("items/good.json at $.Next <- scenes/S.json at $.objects[0].components[0].Item", e.Via);
        Assert.Contains("(referenced from items/good.json at $.Next", e.Message);
    }

    /// <summary>
    /// Uses one library for both loads, because a cache left dirty by the first would show up in
    /// the second.
    /// </summary>
    [Fact]
    public void A_failed_load_leaves_nothing_half_built_in_the_caches()
    {
        using var f = new ContentFixture()
            .Write("items/good.json", """{ "kind": "TestItem", "Next": "@items/bad" }""")
            .Write("items/bad.json", """{ "kind": "TestItem", "Value": "lots" }""");
        var lib = f.Library();
        // Loading items/good starts that asset and then fails inside items/bad, so both are
        // unfinished when the exception leaves.
        Assert.Throws<ContentException>(() => lib.LoadAsset("items/good"));

        // Repairs the inner file alone. If the library had kept items/good from the failed
        // attempt, Next would be unset below; if it had kept the failure or the old text of
        // items/bad, the value 4 would not arrive.
        f.Write("items/bad.json", """{ "kind": "TestItem", "Value": 4 }""");
        var good = lib.Load<TestItem>("items/good");
        Assert.Equal(4, good.Next!.Value);
    }

    /// <summary>
    /// A class name in a content file is looked up among the registered classes, so being a real
    /// component in a loaded assembly is not enough.
    /// </summary>
    [Fact]
    public void Content_never_creates_a_class_outside_the_registry()
    {
        // Unregistered is a real component class in this assembly, but nobody registered it.
        using var f = new ContentFixture().Write("scenes/S.json", """{ "kind": "Scene", "objects": [ { "name": "A", "components": [ { "type": "Unregistered" } ] } ] }""");
        var e = Assert.Throws<ContentException>(() => f.Library().BuildScene("S"));
        Assert.Contains("expected a registered component class", e.Message);
        // The message alone would not rule out an instance made before the refusal; the count,
        // raised in the constructor, does.
        Assert.Equal(0, Unregistered.Created);
    }
}

/// <summary>
/// Must stay out of the types that TestContent registers, or the scene above would load and its
/// test would fail.
/// </summary>
public class Unregistered : Gillbrawl.Engine.Scenes.Component
{
    /// <summary>
    /// Shared by the whole test process and not reset here, so another test that creates an
    /// Unregistered would break the expected count of 0.
    /// </summary>
    public static int Created;

    /// <summary>
    /// Interlocked because tests run in parallel and the field is static.
    /// </summary>
    public Unregistered() => Interlocked.Increment(ref Created);
}
