/*
 * Checks how transforms turn local values into world values and back, and how the tree behaves
 * when it is rearranged. Chain builds four nested objects with rotation, scale and mirroring,
 * either detached or adopted by a world, and WorldValues holds the results worked out for them.
 * The later tests change parents, sibling order and roots, and look children up by path.
 * Comparisons of computed positions and angles go through Eps, since they carry rounding errors.
 */
using System.Numerics;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Tests.Support;

namespace Gillbrawl.Engine.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Serves both as a distance between points and as a difference in degrees.
    /// </summary>
    private const float Eps = 1e-4f;

    /// <summary>
    /// A (10,0,1) rot 90 scale 2 → B (1,0,0.5) mirrored in x → C (2,1,0) rot 30 → D (1,0,0) scale 0.5.
    /// World values worked by hand: position through the matrices, rotation as the sum of
    /// rotations, scale as the product of scales (sign included).
    /// </summary>
    private static Dictionary<string, Transform> Chain(World? world = null)
    {
        var a = new SceneObject("A");
        a.Transform.LocalPosition = new Vector3(10, 0, 1);
        a.Transform.LocalRotation = 90;
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = Child(a, "B", new Vector3(1, 0, 0.5f), 0, new Vector3(-1, 1, 1));
        var c = Child(b, "C", new Vector3(2, 1, 0), 30, Vector3.One);
        var d = Child(c, "D", new Vector3(1, 0, 0), 0, new Vector3(0.5f, 0.5f, 1));
        // Only the root is handed over, and its children come with it; without a world the chain
        // stays detached.
        world?.Adopt(a);
        return new() { ["A"] = a.Transform, ["B"] = b.Transform, ["C"] = c.Transform, ["D"] = d.Transform };
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 pos, float rot, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalRotation = rot;
        o.Transform.LocalScale = scale;
        // The local values are set first and must stay as given; keeping the world values instead
        // would recompute them against the parent, and the numbers in WorldValues would no longer
        // hold.
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    /// <summary>
    /// C shows the steps: its (2, 1) is mirrored to (-2, 1), moved by B to (-1, 1), scaled by A to
    /// (-2, 2), turned by 90° to (-2, -2) and moved by (10, 0) to (8, -2). Its rotation is 90 + 0 +
    /// 30 = 120, which the mirroring does not turn round, and its right is (cos 120°, sin 120°).
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, Vector3> WorldValues => new()
    {
        // name, world position, world rotation, lossy scale, right
        { "A", new Vector3(10, 0, 1), 90, new Vector3(2, 2, 1), new Vector3(0, 1, 0) },
        { "B", new Vector3(10, 2, 1.5f), 90, new Vector3(-2, 2, 1), new Vector3(0, 1, 0) },
        { "C", new Vector3(8, -2, 1.5f), 120, new Vector3(-2, 2, 1), new Vector3(-0.5f, 0.8660254f, 0) },
        { "D", new Vector3(7, -3.7320508f, 1.5f), 120, new Vector3(-1, 1, 1), new Vector3(-0.5f, 0.8660254f, 0) },
    };

    [Theory]
    [MemberData(nameof(WorldValues))]
    public void World_values_of_a_nested_chain_with_mirroring_and_rotation(string name, Vector3 position, float rotation, Vector3 scale, Vector3 right)
    {
        // The values must not depend on whether the objects are in a world, so each row runs on a
        // detached chain and on an adopted one.
        foreach (var live in new[] { false, true })
        {
            using var host = new HeadlessHost();
            var t = Chain(live ? host.World : null)[name];
            AssertNear(position, t.Position);
            Assert.Equal(rotation, t.Rotation, Eps);
            AssertNear(scale, t.LossyScale);
            // Right and up follow the rotation only; a mirroring scale does not flip them.
            AssertNear(right, t.Right);
            // Up is right turned by a further 90°, which maps (x, y) to (-y, x): for A, (0, 1)
            // becomes (-1, 0).
            AssertNear(new Vector3(-right.Y, right.X, 0), t.Up);
            AssertNear(position, t.TransformPoint(Vector3.Zero));
        }
    }

    /// <summary>
    /// Writes only to A and B and reads D, two levels further down, so the change has to reach
    /// through C, which is not touched.
    /// </summary>
    [Fact]
    public void A_parent_change_of_local_values_moves_the_children()
    {
        var chain = Chain();
        chain["A"].LocalPosition = new Vector3(0, 0, 1);
        chain["A"].LocalRotation = 0;
        chain["B"].LocalScale = Vector3.One;
        // D now: A at origin scale 2 → B (2,0) → C (2+4, 2) rot 30 → D one unit along 30°, ×2.
        AssertNear(new Vector3(6 + 2 * 0.8660254f, 2 + 2 * 0.5f, 1.5f), chain["D"].Position);
        Assert.Equal(30, chain["D"].Rotation, Eps);
    }

    [Fact]
    public void Setting_world_values_under_a_mirrored_rotated_parent_reads_back()
    {
        // C's parent B has a world rotation of 90 and a scale of (-2, 2), so the setters must undo
        // a turn, a scale and a mirroring to find the local values.
        var c = Chain()["C"];
        c.Position = new Vector3(-3, 5, 7);
        c.Rotation = -45;
        // Read after the rotation was set as well, so this also shows that turning C leaves its
        // position alone.
        AssertNear(new Vector3(-3, 5, 7), c.Position);
        Assert.Equal(-45, c.Rotation, Eps);
        var p = new Vector3(0.25f, -4, 2);
        // A round trip through both directions gives the point back only if the inverse undoes
        // scale and mirroring as well as rotation and position.
        AssertNear(p, c.InverseTransformPoint(c.TransformPoint(p)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_values_or_local_values(bool keepWorld)
    {
        using var host = new HeadlessHost();
        var chain = Chain(host.World);
        var c = chain["C"];
        var e = host.World.Create("E").Transform;
        e.LocalPosition = new Vector3(3, 4, 0);
        e.LocalRotation = 45;
        e.LocalScale = new Vector3(1, -1, 1);
        // Both sets are taken before the first move and are the reference for all three, so errors
        // that build up from move to move would show.
        var world = (c.Position, c.Rotation, c.LossyScale);
        var local = (c.LocalPosition, c.LocalRotation, c.LocalScale);

        // C goes from E to the root level and then under A without a reset. Keeping world values,
        // its rotation of 120 needs a local 75 under E (45) and 30 under A (90); keeping local
        // values, the 30 stays and the world rotation changes.
        foreach (var parent in new[] { e, null, chain["A"] })
        {
            c.SetParent(parent, keepWorld);
            Assert.Same(parent, c.Parent);
            if (keepWorld)
            {
                AssertNear(world.Position, c.Position);
                Assert.Equal(world.Rotation, c.Rotation, Eps);
                AssertNear(world.LossyScale, c.LossyScale);
            }
            else
            {
                AssertNear(local.LocalPosition, c.LocalPosition);
                Assert.Equal(local.LocalRotation, c.LocalRotation, Eps);
                AssertNear(local.LocalScale, c.LocalScale);
            }
        }
        // D followed C everywhere.
        Assert.Same(c, chain["D"].Parent);
        // D has a local rotation of 0, so its world rotation equals C's wherever C hangs.
        Assert.Equal(c.Rotation, chain["D"].Rotation, Eps);
    }

    [Fact]
    public void Becoming_a_root_puts_an_object_last_among_the_roots_and_back_under_a_parent_removes_it()
    {
        using var host = new HeadlessHost();
        var chain = Chain(host.World);
        var other = host.World.Create("Other");
        // A was adopted before "Other" was created, so the two are roots in that order and C is
        // added behind them.
        chain["C"].SetParent(null);
        Assert.Equal(new[] { "A", "Other", "C" }, host.World.ActiveScene.Roots.Select(r => r.Name));
        chain["C"].SetParent(other.Transform);
        Assert.Equal(new[] { "A", "Other" }, host.World.ActiveScene.Roots.Select(r => r.Name));
    }

    /// <summary>
    /// Such a parent would close the tree into a loop, and a walk up the parents would never reach
    /// a root. The object itself is refused just like a descendant.
    /// </summary>
    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        var chain = Chain();
        Assert.Throws<InvalidOperationException>(() => chain["A"].SetParent(chain["D"]));
        Assert.Throws<InvalidOperationException>(() => chain["A"].SetParent(chain["A"]));
    }

    [Fact]
    public void Sibling_index_and_moving_to_last_or_first()
    {
        using var host = new HeadlessHost();
        var parent = host.World.Create("p").Transform;
        var a = host.World.Create("a", parent).Transform;
        var b = host.World.Create("b", parent).Transform;
        var c = host.World.Create("c", parent).Transform;
        Assert.Equal((0, 1, 2), (a.SiblingIndex, b.SiblingIndex, c.SiblingIndex));

        b.SetAsLastSibling();
        Assert.Equal(new[] { "a", "c", "b" }, Names(parent));
        Assert.Equal(2, b.SiblingIndex);

        b.SetAsFirstSibling();
        Assert.Equal(new[] { "b", "a", "c" }, Names(parent));

        // An index outside the range is brought to the nearest end instead of throwing: 99 becomes
        // the last place and -5 the first.
        a.SetSiblingIndex(99);
        Assert.Equal(new[] { "b", "c", "a" }, Names(parent));
        c.SetSiblingIndex(-5);
        Assert.Equal(new[] { "c", "b", "a" }, Names(parent));
    }

    /// <summary>
    /// Two roots share a name and a component type, so only their order decides which one a search
    /// returns; moving the first to the end changes the answer for Find and FindFirst alike.
    /// </summary>
    [Fact]
    public void Root_sibling_order_is_the_search_order()
    {
        using var host = new HeadlessHost();
        var first = host.World.Create("dup");
        first.AddComponent<Counter>();
        var second = host.World.Create("dup");
        second.AddComponent<Counter>();
        Assert.Same(first, host.World.Find("dup"));
        Assert.Equal(1, second.Transform.SiblingIndex);
        first.Transform.SetAsLastSibling();
        Assert.Same(second, host.World.Find("dup"));
        Assert.Same(second, host.World.FindFirst<Counter>()!.Object);
    }

    /// <summary>
    /// Each part of a path is matched against direct children only. "Deep" alone gives null because
    /// it is a grandchild of the root, and a missing part anywhere ends the search with null.
    /// </summary>
    [Theory]
    [InlineData("Left", "Left")]
    [InlineData("Left/Deep", "Deep")]
    [InlineData("Left/Deep/Deeper", "Deeper")]
    [InlineData("Right", "Right")]
    [InlineData("Deep", null)]
    [InlineData("Left/Missing", null)]
    [InlineData("Missing/Deep", null)]
    public void Find_a_child_by_name_or_path(string path, string? found)
    {
        var root = new SceneObject("Root");
        var left = Child(root, "Left", default, 0, Vector3.One);
        var deep = Child(left, "Deep", default, 0, Vector3.One);
        Child(deep, "Deeper", default, 0, Vector3.One);
        Child(root, "Right", default, 0, Vector3.One);
        // The null-conditional access turns a failed search into a null name, so found and missing
        // cases share one assertion.
        Assert.Equal(found, root.Transform.Find(path)?.Object.Name);
        Assert.Equal(found, root.FindChild(path)?.Name);
    }

    /// <summary>
    /// Takes the names in child order, so comparing the arrays checks the sibling order too.
    /// </summary>
    private static string[] Names(Transform parent) => parent.Children.Select(t => t.Object.Name).ToArray();

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Measures the distance between the points, so errors on several axes add up instead of
        // being judged one by one.
        Assert.True(Vector3.Distance(expected, actual) < Eps, "expected " + expected + ", got " + actual);
    }
}
