/*
 * Checks how a world and its objects look up components, names and tags: by type, subclass or
 * interface, up and down the hierarchy, and by live scan. Tests which need a varied hierarchy
 * build the numbered one from Tree, where Make gives each object one Fighter or Betta with an Id,
 * and Ids or Count turns the result into something short to compare. Every test makes its own
 * HeadlessHost, so worlds are not shared. Expected values follow creation order and active state,
 * so reordering the calls in Tree changes the answers in several tests.
 */
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Tests.Support;

namespace Gillbrawl.Engine.Tests.Scenes;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which keeps this
/// class's allocation measurement apart from the others in the collection.
/// </summary>
[Collection(Support.AllocationCollection.Name)]
public class LookupTests
{
    /// <summary>
    /// Betta and Rock share no base below Component, so a result holding both kinds can only come
    /// from matching the interface.
    /// </summary>
    public interface IHittable
    {
    }

    public class Fighter : Component
    {
        public string Id = "";
    }

    public sealed class Betta : Fighter, IHittable
    {
    }

    public sealed class Rock : Component, IHittable
    {
    }

    /// <summary>
    /// The object is deactivated last, so its component is added and given its Id while the object
    /// itself is still active.
    /// </summary>
    private static SceneObject Make(World w, string name, string id, Transform? parent = null, bool betta = false, bool active = true)
    {
        var o = w.Create(name, parent);
        var f = betta ? o.AddComponent<Betta>() : o.AddComponent<Fighter>();
        f.Id = id;
        if (!active) o.SetActive(false);
        return o;
    }

    /// <summary>
    /// r1 [1]
    ///   a [2]
    ///     a1 [3, Betta]
    ///   b (inactive) [4]
    ///     b1 [5]
    ///   c [6]
    /// r2 [7, Betta]
    /// r3 (inactive) [8]
    /// </summary>
    private static (SceneObject r1, SceneObject a, SceneObject a1, SceneObject b, SceneObject b1, SceneObject c, SceneObject r2, SceneObject r3) Tree(World w)
    {
        var r1 = Make(w, "r1", "1");
        var a = Make(w, "a", "2", r1.Transform);
        var a1 = Make(w, "a1", "3", a.Transform, betta: true);
        var b = Make(w, "b", "4", r1.Transform);
        var b1 = Make(w, "b1", "5", b.Transform);
        // Deactivated after b1 was made under it: b1 keeps its own active flag and is inactive
        // only through its parent.
        b.SetActive(false);
        var c = Make(w, "c", "6", r1.Transform);
        var r2 = Make(w, "r2", "7", betta: true);
        var r3 = Make(w, "r3", "8", active: false);
        return (r1, a, a1, b, b1, c, r2, r3);
    }

    private static string Ids(IEnumerable<Fighter> fs) => string.Join(",", fs.Select(f => f.Id));

    /// <summary>
    /// Without inactive objects, 4 and 5 drop out with b, and 8 with r3. 3 comes before 4 because
    /// the walk finishes a's subtree before it goes on to b.
    /// </summary>
    [Theory]
    [InlineData(false, "1,2,3,6,7")]
    [InlineData(true, "1,2,3,4,5,6,7,8")]
    public void FindAll_goes_roots_in_creation_order_children_depth_first(bool includeInactive, string ids)
    {
        using var host = new HeadlessHost();
        Tree(host.World);
        var all = new List<Fighter>();
        host.World.FindAll(all, includeInactive);
        Assert.Equal(ids, Ids(all));
    }

    [Fact]
    public void FindFirst_and_subclass_and_interface_matches()
    {
        using var host = new HeadlessHost();
        var t = Tree(host.World);
        Assert.Equal("1", host.World.FindFirst<Fighter>()!.Id);
        // Two objects carry a Betta, a1 (3) and r2 (7); a1 wins because r1's whole tree is
        // searched before the next root.
        Assert.Same(t.a1, host.World.FindFirst<Betta>()!.Object);
        Assert.Same(t.a1, ((Component)host.World.FindFirst<IHittable>()!).Object);
        var hittable = new List<IHittable>();
        host.World.FindAll(hittable);
        Assert.Equal(new[] { t.a1, t.r2 }, hittable.Select(h => ((Component)h).Object));
        // No Rock was added to this world, and a search without a match gives null instead of
        // throwing.
        Assert.Null(host.World.FindFirst<Rock>());
    }

    [Fact]
    public void GetComponent_on_the_object_matches_subclasses_in_component_order()
    {
        using var host = new HeadlessHost();
        var o = host.World.Create("o");
        // The order of these three adds decides the results below: Rock is the first IHittable,
        // and Betta comes before the plain Fighter, so asking for Fighter gives the subclass.
        var rock = o.AddComponent<Rock>();
        var betta = o.AddComponent<Betta>();
        var plain = o.AddComponent<Fighter>();
        Assert.Same(betta, o.GetComponent<Fighter>());
        Assert.Same(rock, o.GetComponent<IHittable>());
        Assert.Same(betta, o.GetComponent(typeof(Fighter)));
        Assert.True(o.TryGetComponent<Betta>(out var found));
        Assert.Same(betta, found);
        Assert.False(o.TryGetComponent<Counter>(out _));
        var fighters = new List<Fighter>();
        o.GetComponents(fighters);
        Assert.Equal(new Fighter[] { betta, plain }, fighters);
        // Asking through a component searches the object it sits on, so a sibling component is
        // found.
        Assert.Same(rock, plain.GetComponent<Rock>());
    }

    [Fact]
    public void InParent_finds_self_or_the_nearest_ancestor()
    {
        using var host = new HeadlessHost();
        var t = Tree(host.World);
        // This object has no Fighter of its own, so the search has to climb to a1.
        var deep = host.World.Create("deep", t.a1.Transform);
        Assert.Equal("3", deep.GetComponentInParent<Fighter>()!.Id);
        Assert.Equal("3", t.a1.GetComponentInParent<Fighter>()!.Id);
        // The search begins with the object itself, so reaching the next Fighter up means stepping
        // to Parent first: from a1 (3) to a (2).
        Assert.Equal("2", t.a1.GetComponentInParent<Fighter>()!.Object.Parent!.GetComponentInParent<Fighter>()!.Id);
        Assert.Null(deep.GetComponentInParent<Rock>());
        // An inactive object is passed over unless asked for.
        Assert.Equal("1", t.b1.GetComponentInParent<Fighter>()!.Id);
        Assert.Equal("5", t.b1.GetComponentInParent<Fighter>(includeInactive: true)!.Id);
    }

    [Fact]
    public void InChildren_with_and_without_inactive()
    {
        using var host = new HeadlessHost();
        var t = Tree(host.World);
        Assert.Equal("1", t.r1.GetComponentInChildren<Fighter>()!.Id);
        Assert.Same(t.a1, t.r1.GetComponentInChildren<Betta>()!.Object);
        // The starting object gets no exception: b is inactive, so neither its own Fighter nor
        // b1's is returned.
        Assert.Null(t.b.GetComponentInChildren<Fighter>());
        Assert.Equal("4", t.b.GetComponentInChildren<Fighter>(includeInactive: true)!.Id);
        Assert.Equal("1,2,3,6", Ids(t.r1.GetComponentsInChildren<Fighter>()));
        Assert.Equal("1,2,3,4,5,6", Ids(t.r1.GetComponentsInChildren<Fighter>(includeInactive: true)));
    }

    [Fact]
    public void Find_by_name_anywhere_active_and_by_root_name()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var holder = w.Create("holder");
        var nested = w.Create("Target", holder.Transform);
        var root = w.Create("Target");
        var hidden = w.Create("Hidden", holder.Transform);
        hidden.SetActive(false);

        Assert.Same(nested, w.Find("Target")); // search order: the first root's child comes first
        Assert.Same(root, w.Find("/Target"));  // roots only
        Assert.Null(w.Find("Hidden"));
        Assert.Null(w.Find("/Nothing"));
        root.SetActive(false);
        // The nested Target is still active, but a leading slash matches roots only, so nothing is
        // left to find.
        Assert.Null(w.Find("/Target"));
        // A rename counts from the next lookup on. The old name then gives null because the other
        // Target was deactivated above.
        nested.Name = "Renamed";
        Assert.Same(nested, w.Find("Renamed"));
        Assert.Null(w.Find("Target"));
    }

    [Fact]
    public void FindWithTag_finds_the_first_active_in_search_order()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var a = w.Create("a");
        var b = w.Create("b", a.Transform);
        b.Tag = "Player";
        var c = w.Create("c");
        c.Tag = "Player";
        Assert.Equal("Untagged", a.Tag);
        Assert.Same(b, w.FindWithTag("Player"));
        b.SetActive(false);
        Assert.Same(c, w.FindWithTag("Player"));
        Assert.True(c.CompareTag("Player"));
    }

    [Fact]
    public void Kept_objects_are_found_after_the_active_scene()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var kept = Make(w, "Manager", "kept");
        // Moved before its child is made, so the child shows that a new object joins the scene of
        // its parent.
        w.KeepAcrossLoads(kept);
        var keptChild = w.Create("KeptChild", kept.Transform);
        var local = Make(w, "Local", "local");
        Assert.Same(w.KeptScene, kept.Scene);
        Assert.Same(w.KeptScene, keptChild.Scene);
        Assert.Same(kept, w.Find("Manager"));
        Assert.Same(kept, w.Find("/Manager"));
        Assert.Same(keptChild, w.Find("KeptChild"));
        var all = new List<Fighter>();
        w.FindAll(all);
        // The kept object was created first yet is listed last: the scene comes before creation
        // order.
        Assert.Equal("local,kept", Ids(all));
        Assert.Same(local, w.FindFirst<Fighter>()!.Object);
    }

    [Fact]
    public void Scan_sees_live_components_of_subclasses_and_interfaces()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // The scan is asked for before any Betta exists: a later class must still join it.
        Assert.Equal(0, Count(w.Scan<Fighter>()));
        var t = Tree(w);
        // The five are 1, 2, 3, 6 and 7; counting inactive ones adds 4, 5 and 8.
        Assert.Equal(5, Count(w.Scan<Fighter>()));
        Assert.Equal(8, Count(w.Scan<Fighter>(includeInactive: true)));
        Assert.Equal(2, Count(w.Scan<Betta>()));
        Assert.Equal(2, Count(w.Scan<IHittable>()));
        w.Create("rock").AddComponent<Rock>();
        Assert.Equal(3, Count(w.Scan<IHittable>()));
        w.Destroy(t.r2);
        Assert.Equal(3, Count(w.Scan<IHittable>())); // until the end of the frame
        host.Step(1);
        // With r2 gone, a1 and the rock remain as IHittable, and 1, 2, 3 and 6 as active Fighters.
        Assert.Equal(2, Count(w.Scan<IHittable>()));
        Assert.Equal(4, Count(w.Scan<Fighter>()));
    }

    private static int Count<T>(ComponentScan<T> scan) where T : class
    {
        int n = 0;
        foreach (var _ in scan) n++;
        return n;
    }

    [Fact]
    public void Scan_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // Fifty trees give 250 active Fighters and 100 Bettas, so an allocation per item or per
        // scan would show in the measurement.
        for (int i = 0; i < 50; i++) Tree(w);
        int sum = 0;
        void Run()
        {
            foreach (var f in w.Scan<Fighter>()) sum += f.Id.Length;
            foreach (var h in w.Scan<IHittable>(includeInactive: true)) sum += h is Betta ? 1 : 0;
        }
        // One run before measuring keeps first-use costs, such as JIT compilation, out of the
        // count.
        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Run();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against an empty scan, which would pass the allocation check without visiting
        // anything.
        Assert.True(sum > 0);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates_and_back_reactivates()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var off = w.Create("off");
        off.SetActive(false);
        var o = w.Create("o");
        var c = o.AddComponent<Counter>();
        host.Step(1);
        o.Transform.SetParent(off.Transform);
        Assert.False(o.ActiveInHierarchy);
        // Only the parent's state changed: the object's own flag stays true, which is why moving
        // it back is enough to reactivate it.
        Assert.True(o.ActiveSelf);
        Assert.False(c.IsActiveAndEnabled);
        host.Step(1);
        o.Transform.SetParent(null);
        Assert.True(c.IsActiveAndEnabled);
        host.Step(1);
        // Frames ran in the first and third step but not in the second, under the inactive parent.
        // Coming back enables the component a second time without starting it again.
        Assert.Equal((1, 2, 1, 2), (c.Disabled, c.Enables, c.Starts, c.Frames));
    }
}
