using System.Globalization;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Data;

/// <summary>
/// Feedings: every "Makan" object the feeding screen leaves counts once for each entry, which
/// marks it with a child named after the entry's "Seed" (drawn once, stored with the entry).
/// </summary>
public class BeriPakanAcv : Achievement
{
    /// <summary>The name of the objects the feeding screen leaves, one per feeding.</summary>
    public const string MarkerName = "Makan";

    public int PakanReq = 3;

    // Each entry's seed as a name: a seed never changes, so its text is made once.
    private readonly Dictionary<float, string> _seedNames = new();

    public override void Init(TavoItemSaveData dat)
    {
        base.Init(dat);
        var inventory = TavoInventory.instance;
        if (dat.SearchVariableFloat("Seed") < 0.9f)
        {
            if (!inventory.IsAlive())
            {
                Report(NoInventory, "no inventory is published, so no seed is drawn and no feeding is counted.");
                return;
            }
            dat.AddOveride("Seed", inventory!.Random.Range(0, 99999));
        }
        dat.SetOveride("Required", PakanReq);
        if (dat.SearchVariableFloat("Completed") >= 0.9f) return;
        if (!inventory.IsAlive())
        {
            Report(NoInventory, "no inventory is published, so no feeding is counted.");
            return;
        }

        var seed = SeedName(dat.SearchVariableFloat("Seed"));
        var world = inventory!.World;
        int counted = CountIn(world.ActiveScene.Roots, seed, world) + CountIn(world.KeptScene.Roots, seed, world);
        if (counted > 0) dat.AddOveride("Progress", counted);
        if (dat.SearchVariableFloat("Progress") >= dat.SearchVariableFloat("Required")) dat.AddOveride("Completed", 1);
    }

    private string SeedName(float seed)
    {
        if (!_seedNames.TryGetValue(seed, out var name)) _seedNames[seed] = name = seed.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    private static int CountIn(IReadOnlyList<SceneObject> roots, string seed, World world)
    {
        int n = 0;
        for (int i = 0; i < roots.Count; i++) n += CountUnder(roots[i], seed, world);
        return n;
    }

    // Markers may sit anywhere; a marker's own children are seeds, not markers.
    private static int CountUnder(SceneObject o, string seed, World world)
    {
        if (o.IsDestroyed) return 0;
        if (o.Name == MarkerName)
        {
            if (HasChild(o, seed)) return 0;
            world.Create(seed, o.Transform);
            return 1;
        }
        int n = 0;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) n += CountUnder(children[i].Object, seed, world);
        return n;
    }

    private static bool HasChild(SceneObject o, string name)
    {
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Object.Name == name) return true;
        return false;
    }
}
