/*
 * Tests templates: prototype objects that are loaded once from a file and then copied into a world
 * or placed in a scene. FishFixture writes one template whose Mover uses references to objects,
 * components and assets, and each test copies it in a different way. The main rule checked is what
 * a copy owns and what it shares: references inside the template must lead into the copy, plain
 * data must be duplicated, and assets stay common to all copies. The prototype itself must come
 * through unchanged.
 */
using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Content;

public class TemplateTests
{
    /// <summary>
    /// "#" starts a path to an object, with ":Name" picking a component on it, and "@" names an
    /// asset. The root stands at z = 1 so that a later test can tell an overridden position from
    /// the template's own.
    /// </summary>
    private static ContentFixture FishFixture() => new ContentFixture()
        .WritePng("pictures/fish.png", 100, 50)
        .Write("journal.json", """{ "kind": "Journal" }""")
        .Write("items/pearl.json", """{ "kind": "TestItem", "Value": 1 }""")
        .Write("templates/fish.json", """
            {
              "kind": "Template",
              "root": {
                "name": "Fish",
                "pos": [0, 0, 1],
                "components": [
                  { "type": "Mover", "Buddy": "#Fish/Fin", "Other": "#Fish/Fin:Mover", "Target": "#Fish", "Item": "@items/pearl", "Sprite": "@pictures/fish.png",
                    "Stats": { "Notes": ["a"] },
                    "OnHit": [ { "target": "#Fish/Fin:Receiver", "method": "Ping" } ] },
                  { "type": "Probe", "Label": "fish", "Journal": "@journal" },
                  { "type": "SpriteRenderer", "Sprite": "@pictures/fish.png", "Color": "#FF0000" },
                ],
                "children": [ { "name": "Fin", "components": [ { "type": "Mover" }, { "type": "Receiver" } ] } ],
              },
            }
            """);

    [Fact]
    public void A_copy_points_inside_itself_and_shares_assets()
    {
        using var f = FishFixture();
        var lib = f.Library();
        using var host = new HeadlessHost();
        var proto = lib.LoadTemplate("templates/fish");
        var a = host.World.Instantiate(proto);
        var b = host.World.Instantiate(proto);

        // Two copies are checked because a reference left pointing at the prototype or at the
        // first copy would show up in at least one of them.
        foreach (var copy in new[] { a, b })
        {
            var m = copy.GetComponent<Mover>()!;
            var fin = copy.FindChild("Fin")!;
            Assert.Same(fin, m.Buddy);
            Assert.Same(fin.GetComponent<Mover>(), m.Other);
            Assert.Same(copy.Transform, m.Target);
            Assert.Same(fin.GetComponent<Receiver>(), m.OnHit.Calls[0].Target);
            Assert.Same(lib.Load<TestItem>("items/pearl"), m.Item);
            Assert.Same(lib.Load<Picture>("pictures/fish.png"), m.Sprite);
        }
        // Stats and its Notes list are plain objects, not assets. Sharing them would let a change
        // to one fish show in the others and in the prototype.
        Assert.NotSame(a.GetComponent<Mover>()!.Stats, b.GetComponent<Mover>()!.Stats);
        Assert.NotSame(a.GetComponent<Mover>()!.Stats.Notes, proto.GetComponent<Mover>()!.Stats.Notes);

        // Fires the event of one copy and then looks at all three receivers: the bound target was
        // moved along with the copy, so only its own Fin hears the call.
        a.GetComponent<Mover>()!.OnHit.Invoke();
        Assert.Equal(new[] { "ping" }, a.FindChild("Fin")!.GetComponent<Receiver>()!.Heard);
        Assert.Empty(b.FindChild("Fin")!.GetComponent<Receiver>()!.Heard);
        Assert.Empty(proto.FindChild("Fin")!.GetComponent<Receiver>()!.Heard);

        // The prototype stays outside the world and the library hands out the same one.
        Assert.Null(proto.World);
        // The name works with or without the leading "@" and leads to the same loaded prototype.
        Assert.Same(proto, lib.LoadTemplate("@templates/fish"));
    }

    [Fact]
    public void A_display_only_copy_runs_no_behaviour_but_is_drawn()
    {
        using var f = FishFixture();
        var lib = f.Library();
        var journal = lib.Load<Journal>("journal");
        using var host = new HeadlessHost();
        host.World.Create("Camera").AddComponent<Camera>();

        var shown = host.World.InstantiateDisplayOnly(lib.LoadTemplate("templates/fish"), null);
        host.Step(3);

        // Three steps have passed and the probe wrote nothing, so neither OnCreated nor OnFrame
        // ran on the copy.
        Assert.Empty(journal.Lines);
        var sprite = Assert.Single(host.Draw.LastFrame, c => c.Kind == DrawKind.Sprite);
        // "#FF0000" gives no alpha, and the colour comes out fully opaque.
        Assert.Equal(new Color(1, 0, 0, 1), sprite.Color);
        // The renderer still counts as active and enabled, so code cannot use that flag to tell a
        // display-only copy from a normal one.
        Assert.True(shown.GetComponent<SpriteRenderer>()!.IsActiveAndEnabled);

        // The same template copied normally does run its behaviour.
        host.World.Instantiate(lib.LoadTemplate("templates/fish"));
        host.Step(2);
        // The display-only copy is still in the world during these two steps. If it ran as well,
        // the lines would appear twice.
        Assert.Equal(new[] { "created fish", "frame fish", "frame fish" }, journal.Lines);
    }

    [Fact]
    public void Scenes_place_template_copies_that_override_the_root_and_are_referred_to_by_path()
    {
        using var f = FishFixture().Write("scenes/Tank.json", """
            {
              "kind": "Scene",
              "objects": [
                { "template": "@templates/fish", "name": "Left", "pos": [-3, 0], "children": [ { "name": "Hat" } ] },
                { "template": "@templates/fish", "name": "Right", "pos": [3, 1], "rot": 90 },
                { "name": "Referee", "components": [ { "type": "Mover", "Buddy": "#Right/Fin", "Other": "#Left:Mover", "Target": "#Left/Hat" } ] },
              ],
            }
            """);
        var lib = f.Library();
        // References are written against the finished scene: "#Right/Fin" names an object that
        // only the template brings in, and "#Left/Hat" one that only the scene adds. The copies
        // have to exist before such paths can be resolved.
        var roots = lib.BuildScene("Tank");
        var proto = lib.LoadTemplate("templates/fish");

        // The placement replaces the whole position: [-3, 0] leaves z at 0 and does not keep the
        // template's 1. The prototype, checked below, still has its 1.
        Assert.Equal(new Vector3(-3, 0, 0), roots[0].Transform.LocalPosition);
        Assert.Equal(90f, roots[1].Transform.LocalRotation);
        Assert.Equal(new Vector3(0, 0, 1), proto.Transform.LocalPosition);
        var referee = roots[2].GetComponent<Mover>()!;
        Assert.Same(roots[1].FindChild("Fin"), referee.Buddy);
        Assert.Same(roots[0].GetComponent<Mover>(), referee.Other);
        Assert.Same(roots[0].FindChild("Hat")!.Transform, referee.Target);
        // Each copy's inner references point into that copy.
        Assert.Same(roots[1].FindChild("Fin"), roots[1].GetComponent<Mover>()!.Buddy);
        // The extra child was added to the Left copy, not to the template that later copies are
        // made from.
        Assert.Null(proto.FindChild("Hat"));
    }
}
