/*
 * Checks the overlap geometry of circles, boxes and capsules under offset, scale, mirroring and
 * rotation. Colliders are built from short texts by ShapeText, and each expected answer is tested
 * along two routes: directly on the shapes, and through the physics system by a contact or a point
 * query. A row that fails on one route only therefore points to that route and not to the
 * geometry.
 */
using System.Numerics;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Physics;

namespace Gillbrawl.Engine.Tests.Physics;

public class ShapeTests
{
    /// <summary>
    /// Many rows sit close to a limit. The circle past the box corner is off by (0.45, 0.45), a
    /// distance of 0.64 against its radius of 0.5. The horizontal capsule's end is centred at (1,
    /// 0): a box corner at (1.35, 0.35) is 0.495 away and touches, one at (1.4, 0.4) is 0.57 away
    /// and does not.
    /// </summary>
    [Theory]
    [InlineData("circle 1 @0,0", "circle 1 @2,0", true)] // touching counts
    [InlineData("circle 1 @0,0", "circle 1 @2.01,0", false)]
    [InlineData("circle 0.5 s2,1 @0,0", "circle 0.5 @1.45,0", true)] // radius follows the largest scale
    [InlineData("circle 0.5 s-1,1 o1,0 @0,0", "circle 0.5 @-1.9,0", true)] // a mirrored object mirrors the offset
    [InlineData("circle 0.5 s-1,1 o1,0 @0,0", "circle 0.5 @1.9,0", false)]
    [InlineData("box 2x2 @0,0", "circle 0.5 @1.4,0", true)]
    [InlineData("box 2x2 @0,0", "circle 0.5 @1.45,1.45", false)] // past the corner though the bounds meet
    [InlineData("box 4x1 @0,0 r90", "circle 0.5 @0,2.4", true)]
    [InlineData("box 4x1 @0,0 r90", "circle 0.5 @1.2,0", false)]
    [InlineData("box 2x2 @0,0 r45", "box 2x2 @2.2,2.2", false)] // bounds meet, the turned sides do not
    [InlineData("box 2x2 @0,0 r45", "box 2x2 @1.2,1.2", true)]
    [InlineData("box 1x1 s3,1 @0,0", "box 1x1 @1.95,0", true)]
    [InlineData("capsule 1x3 @0,0", "circle 0.5 @0,1.9", true)]
    [InlineData("capsule 1x3 @0,0", "circle 0.5 @0,2.4", false)]
    [InlineData("capsule 1x3 @0,0", "circle 0.5 @0.9,0", true)]
    [InlineData("capsule 1x3 @0,0", "circle 0.5 @1.1,0", false)]
    [InlineData("capsule 3x1 h @0,0", "box 1x1 @0,1", true)]
    [InlineData("capsule 3x1 h @0,0", "box 1x1 @0,1.01", false)]
    [InlineData("capsule 3x1 h @0,0", "box 1x1 @1.85,0.85", true)] // the round end reaches the box corner
    [InlineData("capsule 3x1 h @0,0", "box 1x1 @1.9,0.9", false)]
    [InlineData("capsule 0.2x4 @0,0", "capsule 4x0.2 h @0,0", true)] // crossing
    [InlineData("capsule 0.2x4 @0,0", "capsule 0.2x4 @0.19,0.5", true)]
    [InlineData("capsule 0.2x4 @0,0", "capsule 0.2x4 @0.25,0", false)]
    [InlineData("capsule 1x3 r90 @0,0", "circle 0.5 @1.9,0", true)] // turned with its object
    public void Shapes_overlap(string a, string b, bool overlap)
    {
        using var host = new HeadlessHost(failFast: true);
        var ca = ShapeText.Build(host.World, a, "a");
        var cb = ShapeText.Build(host.World, b, "b");
        // Geometry2D is called directly, with no step run beforehand, so the shapes are brought up
        // to date by hand first.
        ca.UpdateShape();
        cb.UpdateShape();
        Assert.Equal(overlap, Geometry2D.Overlap(ca, cb));
        // Mixed shape kinds are asked in both orders, since the answer must not depend on which
        // one comes first.
        Assert.Equal(overlap, Geometry2D.Overlap(cb, ca));
        // The same answer through the contact path: a trigger with a body against the shape.
        ca.IsTrigger = true;
        // The other shape stays solid and has no body, so this trigger with its body is what lets
        // the pair report at all.
        ca.Object.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
        var log = ca.Object.AddComponent<ContactRecorder>();
        PhysicsKit.StepPhysics(host, 1);
        Assert.Equal(overlap ? 1 : 0, log.Count("enter"));
    }

    /// <summary>
    /// The circle rows straddle the radius: 0.7 on both axes gives a squared distance of 0.98, and
    /// 0.72 gives 1.04.
    /// </summary>
    [Theory]
    [InlineData("circle 1 @0,0", 0.7f, 0.7f, true)]
    [InlineData("circle 1 @0,0", 0.72f, 0.72f, false)]
    [InlineData("box 2x1 @0,0 r90", 0.4f, 0.9f, true)]
    [InlineData("box 2x1 @0,0 r90", 0.9f, 0.4f, false)]
    [InlineData("box 2x1 o1,0 s-1,1 @0,0", -1.9f, 0f, true)]
    [InlineData("capsule 1x3 @0,0", 0f, 1.45f, true)]
    [InlineData("capsule 1x3 @0,0", 0.45f, 1.45f, false)] // outside the round end
    public void Points_inside_shapes(string shape, float x, float y, bool inside)
    {
        using var host = new HeadlessHost(failFast: true);
        var c = ShapeText.Build(host.World, shape);
        Assert.Equal(inside, c.OverlapPoint(new Vector2(x, y)));
        // The shape is the only collider in the world, so the system must return that very
        // collider, or null when the point is outside.
        Assert.Equal(inside ? c : null, host.Host.Physics.OverlapPoint(new Vector2(x, y)));
    }
}
