/*
 * Checks the shipped arena scene as data, with no battle running: the border object's solid boxes
 * against the bounds held by WorldDunia, and the border's layer against the physics settings. One
 * content library serves the whole test, so scene, layer table and physics settings come from the
 * same folder. The scene is only built, never stepped, so positions are read just as the content
 * gives them.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Content;

/// <summary>The shipped arena's border: the edges skill objects end on lie along its rectangle, on the layer they look for.</summary>
public class ArenaEdgeContentTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    [Fact]
    public void The_four_edges_lie_on_the_arena_rectangle_and_meet_both_sides_hitboxes()
    {
        var library = new ContentLibrary(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
        var roots = library.BuildScene("Arena Kampung");
        // Single throws when the scene has no WorldDunia or more than one, so the test also fails
        // if the bounds become ambiguous.
        var dunia = roots.SelectMany(r => r.GetComponentsInChildren<WorldDunia>(includeInactive: true)).Single();
        var arena = roots.Single(r => r.Name == "Border");
        Assert.Equal(library.Layers.IndexOf("Arena"), arena.Layer);
        var edges = arena.Components.OfType<BoxCollider2D>().ToList();
        Assert.Equal(4, edges.Count);
        Assert.All(edges, e => Assert.False(e.IsTrigger));

        float left = dunia.WorldWide1, right = dunia.WorldWide, low = dunia.WorldLow, high = dunia.WorldHeight;
        var p = arena.Transform.Position;
        // Each side of the rectangle: one thin box centred on it, covering it end to end.
        (bool Vertical, float At, float From, float To)[] sides =
        {
            (true, left, low, high), (true, right, low, high), (false, low, left, right), (false, high, left, right),
        };
        foreach (var side in sides)
        {
            var match = edges.Where(e =>
            {
                // The box's centre is the border's position plus its offset; scale and rotation
                // are left out, so the border must have neither.
                float across = side.Vertical ? p.X + e.Offset.X : p.Y + e.Offset.Y;
                float along = side.Vertical ? p.Y + e.Offset.Y : p.X + e.Offset.X;
                float length = side.Vertical ? e.Size.Y : e.Size.X;
                float thickness = side.Vertical ? e.Size.X : e.Size.Y;
                // The box may overshoot the corners but not fall short: a side from -3 to 3
                // accepts a centred box 6 or 7 long, not 5.9.
                return MathF.Abs(across - side.At) < 1e-4f && thickness <= 0.5f
                       && along - length / 2 <= side.From && along + length / 2 >= side.To;
            }).ToList();
            Assert.True(match.Count == 1, "one edge along " + (side.Vertical ? "x = " : "y = ") + side.At);
        }

        var physics = library.Load<PhysicsSettings>("project/physics");
        foreach (var layer in new[] { "PlayerHitbox", "EnemyHitbox", "Default" })
            Assert.True(physics.Interacts(layer, "Arena"), layer + " meets the border");
    }
}
