/*
 * Checks the spatial queries of the physics system, namely circle overlap, point overlap and
 * raycast, together with the layer masks that filter them. ArenaWithLayers makes a host with two
 * named layers, and Put builds a collider from a short shape text and places it on one of them.
 * Queries go either to the host's physics system or through the static Physics2D, which finds the
 * system from the world. Only one test steps the host first, so queries must work on colliders
 * that no step has seen.
 */
using System.Numerics;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Physics;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other, which matters to
/// the allocation count taken in this class.
/// </summary>
[Collection(Support.AllocationCollection.Name)]
public class QueryTests
{
    /// <summary>
    /// The caller owns the host and disposes of it, which the tests do with a using declaration.
    /// </summary>
    private static HeadlessHost ArenaWithLayers()
    {
        var host = new HeadlessHost(failFast: true);
        host.World.Layers.Define(8, "Fish");
        host.World.Layers.Define(9, "Hitbox");
        return host;
    }

    private static Collider2D Put(World world, string text, string name, string layer)
    {
        var c = ShapeText.Build(world, text, name);
        c.Object.Layer = world.Layers.IndexOf(layer);
        return c;
    }

    /// <summary>
    /// Keeps the order of the list, so comparing the string checks the order of results as well as
    /// their membership.
    /// </summary>
    private static string Names(List<Collider2D> list) => string.Join(" ", list.ConvertAll(c => c.Object.Name));

    [Fact]
    public void Circle_overlap_on_a_mask_fills_the_callers_list_in_creation_order()
    {
        using var host = ArenaWithLayers();
        var world = host.World;
        // Created in this order, placed so that their x order is different.
        Put(world, "circle 0.5 @2,0", "fishFar", "Fish");
        // The box ends at x = -0.5 and the query circle reaches down to 0.5 - 1.2 = -0.7, so only
        // its layer keeps it out of the first result. The object at x = 9 is out of reach in each
        // query.
        Put(world, "box 1x1 @-1,0 trigger", "hitbox", "Hitbox");
        Put(world, "capsule 0.5x2 @0.5,0", "fishNear", "Fish");
        Put(world, "circle 0.5 @0,0", "rock", "Default");
        var disabled = Put(world, "circle 0.5 @0,0", "off", "Fish");
        disabled.Enabled = false;
        Put(world, "circle 0.5 @9,0", "away", "Fish");

        // The list starts with a collider that no query may return, so a query that appended
        // without clearing would fail both the count and the names.
        var results = new List<Collider2D> { disabled }; // cleared first
        var physics = host.Host.Physics;

        Assert.Equal(2, physics.OverlapCircle(new Vector2(0.5f, 0), 1.2f, LayerMask.FromNames(world, "Fish"), results));
        Assert.Equal("fishFar fishNear", Names(results));

        physics.OverlapCircle(new Vector2(0.5f, 0), 1.2f, LayerMask.FromNames(world, "Fish", "Hitbox"), results);
        Assert.Equal("fishFar hitbox fishNear", Names(results));

        // All layers, triggers included.
        physics.OverlapCircle(new Vector2(0.5f, 0), 1.2f, results);
        Assert.Equal("fishFar hitbox fishNear rock", Names(results));

        // Drops the hitbox, the only trigger here. The flag is set on the system and the query
        // made through Physics2D, so both must reach the same system.
        physics.QueriesHitTriggers = false;
        Physics2D.OverlapCircle(world, new Vector2(0.5f, 0), 1.2f, results);
        Assert.Equal("fishFar fishNear rock", Names(results));
    }

    [Fact]
    public void Queries_see_transforms_as_they_stand_not_as_of_the_last_step()
    {
        using var host = new HeadlessHost(failFast: true);
        var c = ShapeText.Build(host.World, "circle 0.5 @0,0");
        host.Step(3);
        var results = new List<Collider2D>();
        // No step runs between the move and the queries. A system that answered from positions
        // stored at the last step would still find the circle at the origin.
        c.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(0, host.Host.Physics.OverlapCircle(Vector2.Zero, 1, results));
        Assert.Equal(1, host.Host.Physics.OverlapCircle(new Vector2(5, 0), 1, results));
    }

    [Fact]
    public void Circle_overlap_allocates_nothing()
    {
        using var host = ArenaWithLayers();
        var world = host.World;
        // Fills a grid of 15 columns and 10 rows, every third shape a box. Even indices are Fish,
        // so the mask has to reject half of the 150 colliders.
        for (int i = 0; i < 150; i++)
            Put(world, i % 3 == 0 ? "box 1x1 @" + i % 15 + "," + i / 15 : "circle 0.4 @" + i % 15 + "," + i / 15, "c" + i, i % 2 == 0 ? "Fish" : "Hitbox");
        // The capacity is above the number of colliders, so the list never has to grow during the
        // measurement.
        var results = new List<Collider2D>(256);
        int mask = LayerMask.FromNames(world, "Fish");
        var physics = host.Host.Physics;
        // Gives the reference count for the total below, and runs the query once before measuring
        // starts.
        var hit = physics.OverlapCircle(new Vector2(7, 5), 3, mask, results);
        int total = 0, runs = 0;

        long allocated = Support.SteadyAllocations.Of(() =>
        {
            // The helper decides how often the delegate is run, so the runs are counted here for
            // the expected total to fit.
            runs++;
            for (int i = 0; i < 1000; i++)
            {
                total += physics.OverlapCircle(new Vector2(7, 5), 3, mask, results);
                physics.Raycast(Vector2.Zero, Vector2.One, 20, mask, out _);
                physics.OverlapPoint(new Vector2(3, 3), mask, results);
            }
        });

        // Without a crowd in range the zero allocations would say little about a query that has
        // results to collect.
        Assert.True(hit > 5, "the query should find a crowd, found " + hit);
        Assert.Equal(runs * 1000 * hit, total);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Distances run from the origin to the surface: from x = -5 to a unit circle is 4, so a limit
    /// of 3.9 misses. For the turned box the half diagonal is 1.4142, so at y = 0.1 the side lies
    /// at x = -1.3142, and 5 - 1.3142 equals the 5.1 - 1.4142 in the row. A ray that starts inside
    /// gives distance 0 and a normal against its direction.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, string?, float, float, float> Rays => new()
    {
        // shapes (name:shape; ...), origin, direction, max distance -> nearest name, distance, normal
        { "a:circle 1 @0,0", -5, 0, 1, 0, 10, "a", 4, -1, 0 },
        { "a:circle 1 @0,0", -5, 0, 1, 0, 3.9f, null, 0, 0, 0 },
        { "a:circle 1 @0,0", -5, 0, -1, 0, 10, null, 0, 0, 0 },
        { "far:box 2x2 @3,0; near:circle 1 @0,0", -5, 0, 1, 0, 10, "near", 4, -1, 0 },
        { "a:box 2x2 @0,0", 0, -5, 0, 2, 10, "a", 4, 0, -1 }, // the direction need not be unit
        { "a:box 2x2 @0,0 r45", -5, 0.1f, 1, 0, 10, "a", 5.1f - 1.4142135f, -0.70710677f, 0.70710677f }, // the upper-left side
        { "a:capsule 1x3 @0,0", 0, 5, 0, -1, 10, "a", 3.5f, 0, 1 },
        { "a:capsule 1x3 @0,0", -5, 0.5f, 1, 0, 10, "a", 4.5f, -1, 0 },
        { "a:circle 1 @0,0", 0.2f, 0, 1, 0, 10, "a", 0, -1, 0 }, // starting inside
        { "first:circle 1 @3,0; second:circle 1 @3,0", 0, 0, 1, 0, 10, "first", 2, -1, 0 }, // a tie goes to the older
        { "wall:box 1x4 @2,0 Hitbox; fish:circle 0.5 @4,0", 0, 0, 1, 0, 10, "fish", 3.5f, -1, 0 }, // masked out
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_finds_the_nearest_collider(string shapes, float ox, float oy, float dx, float dy, float max,
        string? expected, float distance, float nx, float ny)
    {
        using var host = ArenaWithLayers();
        foreach (var entry in shapes.Split("; "))
        {
            var nameAndShape = entry.Split(':');
            var text = nameAndShape[1];
            string layer = "Fish";
            // The layer suffix belongs to this test's notation, so it is cut off before the shape
            // text is built. Shapes without it go on Fish, the only layer in the ray's mask.
            if (text.EndsWith(" Hitbox"))
            {
                layer = "Hitbox";
                text = text[..^" Hitbox".Length];
            }
            Put(host.World, text, nameAndShape[0], layer);
        }
        bool hit = Physics2D.Raycast(host.World, new Vector2(ox, oy), new Vector2(dx, dy), max, LayerMask.FromNames(host.World, "Fish"), out var result);

        Assert.Equal(expected != null, hit);
        // A miss has no collider, distance or normal to compare; the zeros in those rows are only
        // fillers.
        if (expected == null) return;
        Assert.Equal(expected, result.Collider!.Object.Name);
        Assert.Equal(distance, result.Distance, 1e-4f);
        Assert.Equal(nx, result.Normal.X, 1e-4f);
        Assert.Equal(ny, result.Normal.Y, 1e-4f);
        // The distance is in world units, not in multiples of the given direction: with direction
        // (0, 2) and distance 4 the point is y = -5 + 4 = -1.
        var along = Vector2.Normalize(new Vector2(dx, dy));
        Assert.Equal(ox + along.X * distance, result.Point.X, 1e-4f);
        Assert.Equal(oy + along.Y * distance, result.Point.Y, 1e-4f);
    }

    [Fact]
    public void Layer_masks_come_from_names_and_unknown_names_are_reported()
    {
        using var capture = Log.Capture();
        using var host = ArenaWithLayers();
        // The unknown name adds no bit and does not spoil the others, so the mask is 256 + 512 =
        // 768.
        var mask = LayerMask.FromNames(host.World, "Fish", "Hitbox", "Fishh");
        Assert.Equal((1 << 8) | (1 << 9), mask.Value);
        Assert.True(mask.Contains(9));
        Assert.False(mask.Contains(0));
        Assert.Equal(9, LayerMask.NameToLayer(host.World, "Hitbox"));
        Assert.Equal(-1, LayerMask.NameToLayer(host.World, "Fishh"));
        // A single error also shows that looking up the same unknown name with NameToLayer
        // returned -1 without logging.
        Assert.Contains("'Fishh'", Assert.Single(capture.Errors));
    }

    [Fact]
    public void A_world_without_physics_says_so()
    {
        // A bare world, made without a host, has no physics system attached, so the static call
        // has to throw and not return null as it would for a point that hits nothing.
        var world = new World();
        var e = Assert.Throws<InvalidOperationException>(() => Physics2D.OverlapPoint(world, Vector2.Zero));
        Assert.Contains("no physics system", e.Message);
    }
}
