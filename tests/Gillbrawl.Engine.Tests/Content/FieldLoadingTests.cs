/*
 * Checks how JSON content becomes live objects: plain values, "#" references to objects and
 * components, "@" references to assets and templates, event lists, layer names and template
 * variants. The tests write files into a ContentFixture, take a library from it and load a
 * template, scene or asset. They then compare the result with the JSON, often by identity, since a
 * reference must lead to the one shared object and not to an equal copy. The Everything template
 * serves the first two tests; the others write small files of their own.
 */
using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Content;

public class FieldLoadingTests
{
    /// <summary>
    /// The text also relies on the loader accepting // comments and trailing commas. The root's
    /// Mover points at Fin and Tail, which are written further down, so its references can be bound
    /// only once the children exist.
    /// </summary>
    private const string Everything = """
        // A template touching every kind of value the loader reads.
        {
          "kind": "Template",
          "root": {
            "name": "Fish",
            "tag": "Player",
            "layer": "Player",
            "pos": [1, 2],
            "rot": 45,
            "scale": 2,
            "components": [
              {
                "type": "Mover",
                "id": "brain",
                "Speed": 2.5, "Count": -3, "Big": 9000000000, "Precise": 0.125, "Flag": true, "Label": "betta",
                "Mode": "Dash", "Senses": ["Sight", "LateralLine"],
                "Dir": [1, -1], "Spot": [1, 2, 3], "Quad": [1, 2, 3, 4],
                "Tint": "#FF800040", "Area": [0, 0, 16, 8],
                "Offsets": [[0, 1], [2, 3]], "Weights": [0.5, 1.5], "Table": { "a": 1, "b": 2 },
                "Stats": { "Health": 30, "Notes": ["tough"], "Inner": { "Armor": 2 } },
                "Range": { "Min": 1, "Max": 4 },
                "Maybe": 7,
                "_secret": 42,
                "Target": "#Fish/Fin",
                "Buddy": "#tail",
                "Other": "#Fish/Fin:Mover",
                "Sprite": "@pictures/fish.png",
                "Item": "@items/pearl",
                "Waypoints": ["#Fish/Fin", "#tail"],
                "OnHit": [
                  { "target": "#Fish/Fin:Receiver", "method": "Ping" },
                  { "target": "#ears", "method": "Take", "int": 5 },
                  { "target": "@items/pearl", "method": "Use" },
                ],
                "OnValue": [ { "target": "#ears", "method": "Value", "dynamic": true } ],
              },
            ],
            "children": [
              { "name": "Fin", "components": [ { "type": "Mover" }, { "type": "Receiver", "id": "ears", "enabled": false } ] },
              { "name": "Tail", "id": "tail", "active": false, "scale": [-1, 1] },
            ],
          },
        }
        """;

    /// <summary>
    /// The template cannot load without its companions: it names the picture and the pearl, and the
    /// layer file turns "Player" into a number.
    /// </summary>
    private static ContentFixture EverythingFixture() => new ContentFixture()
        .Write("templates/fish.json", Everything)
        .WritePng("pictures/fish.png")
        .Write("items/pearl.json", """{ "kind": "TestItem", "Value": 3 }""")
        .Write("project/layers.json", """{ "kind": "LayerNames", "Layers": { "Default": 0, "UI": 5, "Player": 8 } }""");

    [Fact]
    public void Every_value_kind_lands_in_its_field()
    {
        using var f = EverythingFixture();
        var lib = f.Library();
        var root = lib.LoadTemplate("templates/fish");

        Assert.Equal("Fish", root.Name);
        Assert.Equal("Player", root.Tag);
        // The JSON says "Player"; 8 comes from project/layers.json.
        Assert.Equal(8, root.Layer);
        // Two numbers are enough for a position: z becomes 0.
        Assert.Equal(new Vector3(1, 2, 0), root.Transform.LocalPosition);
        Assert.Equal(45f, root.Transform.LocalRotation);
        // A single number scales x and y alike and leaves z at 1, so 2 becomes (2, 2, 1).
        Assert.Equal(new Vector3(2, 2, 1), root.Transform.LocalScale);
        // A loaded template is a prototype that belongs to no world.
        Assert.Null(root.World);

        var m = root.GetComponent<Mover>()!;
        Assert.Equal(2.5f, m.Speed);
        Assert.Equal(-3, m.Count);
        Assert.Equal(9000000000L, m.Big);
        Assert.Equal(0.125, m.Precise);
        Assert.True(m.Flag);
        Assert.Equal("betta", m.Label);
        Assert.Equal(MoveMode.Dash, m.Mode);
        // A flags enum is written as a list of names, which are combined with OR.
        Assert.Equal(Senses.Sight | Senses.LateralLine, m.Senses);
        Assert.Equal(new Vector2(1, -1), m.Dir);
        Assert.Equal(new Vector3(1, 2, 3), m.Spot);
        Assert.Equal(new Vector4(1, 2, 3, 4), m.Quad);
        // The digits are read as red, green, blue, alpha: FF is 255, 80 is 128, 00 is 0 and 40 is
        // 64.
        Assert.Equal(255, m.Tint.R8);
        Assert.Equal(128, m.Tint.G8);
        Assert.Equal(0, m.Tint.B8);
        Assert.Equal(64, m.Tint.A8);
        Assert.Equal(new RectF(0, 0, 16, 8), m.Area);
        Assert.Equal(new[] { new Vector2(0, 1), new Vector2(2, 3) }, m.Offsets);
        Assert.Equal(new[] { 0.5f, 1.5f }, m.Weights);
        Assert.Equal(2, m.Table["b"]);
        Assert.Equal(30, m.Stats.Health);
        Assert.Equal(0.5f, m.Stats.Armor); // unset record fields keep the class's own defaults
        Assert.Equal(new[] { "tough" }, m.Stats.Notes);
        // The nested record is filled by itself: its Armor is 2 while the outer one keeps 0.5.
        Assert.Equal(2f, m.Stats.Inner!.Armor);
        Assert.Equal(4f, m.Range.Max);
        Assert.Equal(7, m.Maybe);
        Assert.Equal(42, m.Secret);
        // The template does not mention this member, so the 3 cannot have come from content.
        Assert.Equal(3, m.NotSerialized);

        var fin = root.Transform.Find("Fin")!.Object;
        var tail = root.Transform.Find("Tail")!.Object;
        // The field's type decides what a reference yields. Naming an object gives its Transform
        // here and the object itself for Buddy, while ":Mover" picks out a component.
        Assert.Same(fin.Transform, m.Target);
        Assert.Same(tail, m.Buddy);
        Assert.Same(fin.GetComponent<Mover>(), m.Other);
        // A path and an id may stand side by side in one list, and the file's order is kept.
        Assert.Equal(new[] { fin.Transform, tail.Transform }, m.Waypoints);
        Assert.False(tail.ActiveSelf);
        Assert.Equal(new Vector3(-1, 1, 1), tail.Transform.LocalScale);
        Assert.False(fin.GetComponent<Receiver>()!.Enabled);

        Assert.Same(lib.Load<Picture>("pictures/fish.png"), m.Sprite);
        // File holds the full path on disk, unlike ContentPath, which is relative to the content
        // folder and has no extension.
        Assert.Equal(Path.Combine(f.Folder, "pictures", "fish.png"), m.Sprite!.File);
        Assert.Same(lib.Load<TestItem>("items/pearl"), m.Item);
        Assert.Equal(3, m.Item!.Value);
        // The pearl's JSON gives no name, so the last part of its path serves as one.
        Assert.Equal("pearl", m.Item.Name);
        Assert.Equal("items/pearl", m.Item.ContentPath);
    }

    [Fact]
    public void Designer_event_lists_call_their_bindable_targets()
    {
        using var f = EverythingFixture();
        var m = f.Library().LoadTemplate("templates/fish").GetComponent<Mover>()!;
        var ears = m.Object.Transform.Find("Fin")!.Object.GetComponent<Receiver>()!;

        // The third call goes to the pearl asset, which is why ears hears only two lines from
        // OnHit.
        Assert.Equal(3, m.OnHit.Calls.Count);
        Assert.Equal(EventArgKind.Int, m.OnHit.Calls[1].Arg);
        // The receiver is loaded with enabled false and the tree is in no world, yet its methods
        // are still called.
        m.OnHit.Invoke();
        m.OnValue.Invoke(0.25f);
        // Calls arrive in file order. "take 5" carries the int fixed in the JSON, whereas "value
        // 0.25" carries the argument given to Invoke, because that call is marked dynamic.
        Assert.Equal(new[] { "ping", "take 5", "value 0.25" }, ears.Heard);
    }

    [Fact]
    public void Assets_are_loaded_once_and_shared_by_every_file_that_names_them()
    {
        // The pearl names the shell and the shell names the pearl, so the pair can be joined only
        // if one is referred to before it is complete.
        using var f = new ContentFixture()
            .WritePng("pictures/pearl.png")
            .Write("pictures/pearl.png.json", """{ "kind": "Picture", "PixelsPerUnit": 32, "Pivot": [0.5, 0], "Border": [1, 2, 3, 4] }""")
            .Write("items/pearl.json", """{ "kind": "TestItem", "name": "Mutiara", "Icon": "@pictures/pearl.png", "Next": "@items/shell", "Tags": ["shiny"] }""")
            .Write("items/shell.json", """{ "kind": "TestItem", "Icon": "@pictures/pearl.png", "Next": "@items/pearl" }""");
        var lib = f.Library();
        // Load takes the path with or without the leading "@".
        var pearl = lib.Load<TestItem>("@items/pearl");
        var shell = lib.Load<TestItem>("items/shell");

        Assert.Equal("Mutiara", pearl.Name);
        Assert.Same(shell, pearl.Next);
        Assert.Same(pearl, shell.Next); // assets may refer to each other
        Assert.Same(pearl.Icon, shell.Icon);
        // These settings come from the side file, named after the whole picture file name with
        // .json added.
        Assert.Equal(32f, pearl.Icon!.PixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 0), pearl.Icon.Pivot);
        Assert.Equal(new Vector4(1, 2, 3, 4), pearl.Icon.Border);
        Assert.Same(pearl, lib.LoadAsset("items/pearl"));
    }

    [Fact]
    public void Hash_references_find_objects_by_id_path_and_component_class()
    {
        // The User object reaches into another root. A path starts with that root's name, while an
        // id such as "deep" or "cm" works from anywhere in the scene and may belong to an object
        // or directly to a component.
        using var f = new ContentFixture().Write("scenes/Refs.json", """
            {
              "kind": "Scene",
              "objects": [
                { "name": "A", "children": [ { "name": "B", "children": [ { "name": "C", "id": "deep", "components": [ { "type": "Receiver" }, { "type": "Mover", "id": "cm" } ] } ] } ] },
                {
                  "name": "User",
                  "components": [
                    { "type": "Mover", "Buddy": "#A/B/C", "Target": "#deep", "Other": "#cm", "Item": null,
                      "OnHit": [ { "target": "#A/B/C:Receiver", "method": "Ping" }, { "target": "#deep:Receiver", "method": "Take", "int": 1 } ] },
                  ],
                },
              ],
            }
            """);
        var roots = f.Library().BuildScene("Refs");
        // FindChild starts below the object it is called on, so the root's own name A is left out,
        // unlike in the "#A/B/C" references.
        var c = roots[0].FindChild("B/C")!;
        var m = roots[1].GetComponent<Mover>()!;
        Assert.Same(c, m.Buddy);
        Assert.Same(c.Transform, m.Target);
        Assert.Same(c.GetComponent<Mover>(), m.Other);
        Assert.All(m.OnHit.Calls, call => Assert.Same(c.GetComponent<Receiver>(), call.Target));
    }

    [Fact]
    public void A_template_reference_in_an_object_field_is_the_template_prototype()
    {
        // The bubble's Mover refers to the template being built, so meeting that reference must
        // not start the same load again, or it would never end.
        using var f = new ContentFixture()
            .Write("templates/bubble.json", """{ "kind": "Template", "root": { "name": "Bubble", "components": [ { "type": "Mover", "Prefab": "@templates/bubble" } ] } }""")
            .Write("items/pearl.json", """{ "kind": "TestItem", "Prefab": "@templates/bubble" }""");
        var lib = f.Library();
        var bubble = lib.LoadTemplate("templates/bubble");
        Assert.Same(bubble, lib.Load<TestItem>("items/pearl").Prefab);
        Assert.Same(bubble, bubble.GetComponent<Mover>()!.Prefab); // a template may name itself
    }

    [Fact]
    public void A_layer_file_names_the_layers_of_objects_and_of_the_world()
    {
        using var f = new ContentFixture()
            .Write("project/layers.json", """{ "kind": "LayerNames", "Layers": { "Default": 0, "Fins": 3, "UI": 5 } }""")
            .Write("scenes/L.json", """{ "kind": "Scene", "objects": [ { "name": "x", "layer": "Fins" } ] }""");
        var lib = f.Library();
        // Building a scene needs only the library to resolve layer names; no world has been set up
        // yet.
        Assert.Equal(3, lib.BuildScene("L")[0].Layer);

        var world = new World();
        // A new world takes over the project's layer names through this call.
        lib.ConfigureWorld(world);
        Assert.Equal(3, world.Layers.IndexOf("Fins"));
        Assert.Equal(5, world.Layers.IndexOf("UI"));
        Assert.Equal(-1, world.Layers.IndexOf("Water")); // the engine's default names give way to the project's
        // A number without a name gives null, whereas an unknown name gives -1.
        Assert.Null(world.Layers.NameOf(4));
    }

    [Fact]
    public void Objects_and_components_keep_file_order()
    {
        using var f = new ContentFixture().Write("scenes/Order.json", """
            { "kind": "Scene", "objects": [
              { "name": "First", "components": [ { "type": "Receiver" }, { "type": "Mover" }, { "type": "Probe" } ],
                "children": [ { "name": "c1", "children": [ { "name": "g1" } ] }, { "name": "c2" }, { "name": "c3" } ] },
              { "name": "Second" },
            ] }
            """);
        var roots = f.Library().BuildScene("Order");
        Assert.Equal(new[] { "First", "Second" }, roots.Select(r => r.Name));
        // Transform is not listed among the components, so the list matches the JSON exactly.
        Assert.Equal(new[] { typeof(Receiver), typeof(Mover), typeof(Probe) }, roots[0].Components.Select(c => c.GetType()));
        // Children holds direct children only; the grandchild g1 is reached by path below.
        Assert.Equal(new[] { "c1", "c2", "c3" }, roots[0].Transform.Children.Select(t => t.Object.Name));
        Assert.NotNull(roots[0].FindChild("c1/g1"));
    }

    [Fact]
    public void A_picture_cut_from_a_sheet_is_an_asset_file_naming_the_sheet()
    {
        using var f = new ContentFixture()
            .WritePng("pictures/sheet.png", 256, 256)
            .Write("pictures/fin.json", """{ "kind": "Picture", "File": "@pictures/sheet.png", "Region": [64, 0, 64, 32] }""")
            .Write("pictures/lost.json", """{ "kind": "Picture", "File": "@pictures/nope.png" }""");
        var lib = f.Library();
        var fin = lib.Load<Picture>("pictures/fin");
        // The asset is pictures/fin, but its File leads to the sheet it is cut from.
        Assert.Equal(Path.Combine(f.Folder, "pictures", "sheet.png"), fin.File);
        Assert.Equal(new RectF(64, 0, 64, 32), fin.Region);

        var e = Assert.Throws<ContentException>(() => lib.LoadAsset("pictures/lost"));
        // The fault is placed at the field that names the missing picture, so the author is led to
        // the JSON to correct.
        Assert.Equal("$.File", e.JsonPath);
        Assert.Contains("'pictures/nope.png' does not exist", e.Message);
    }

    [Fact]
    public void A_template_can_be_a_variant_of_another()
    {
        using var f = new ContentFixture()
            .Write("templates/base.json", """{ "kind": "Template", "root": { "name": "Base", "scale": 2, "components": [ { "type": "Mover", "Speed": 4, "Buddy": "#Base/Eye" } ], "children": [ { "name": "Eye" } ] } }""")
            .Write("templates/variant.json", """{ "kind": "Template", "root": { "template": "@templates/base", "name": "Variant", "children": [ { "name": "Crown" } ] } }""");
        var lib = f.Library();
        // The variant is loaded first, so the last check also shows that adding Crown did not
        // touch the base.
        var variant = lib.LoadTemplate("templates/variant");
        var baseRoot = lib.LoadTemplate("templates/base");

        Assert.Equal("Variant", variant.Name);
        // The variant sets no scale, so the base's 2 comes through, while its own name replaces
        // "Base".
        Assert.Equal(new Vector3(2, 2, 1), variant.Transform.LocalScale);
        Assert.Equal(4f, variant.GetComponent<Mover>()!.Speed);
        // The base wrote this as "#Base/Eye". In the variant it must lead to the variant's own
        // Eye, even though the root now has another name.
        Assert.Same(variant.FindChild("Eye"), variant.GetComponent<Mover>()!.Buddy);
        Assert.NotNull(variant.FindChild("Crown"));
        Assert.Null(baseRoot.FindChild("Crown"));
    }
}
