namespace Gillbrawl.Game.Data;

/// <summary>Fish food: its template values are added to a fish when it is fed.</summary>
public class CupangFood : TavoItem
{
    public override string Typical() => "Food";
}

/// <summary>A key item.</summary>
public class Key : TavoItem
{
    public override string Typical() => "Key";
}

/// <summary>A currency; amounts are entry counts.</summary>
public class MataUang : TavoItem
{
    /// <summary>Its list button goes to the shop's main money counter, else to the secondary one.</summary>
    public bool IsMain;

    public override string Typical() => "Currency";
}

/// <summary>A material.</summary>
public class Resource : TavoItem
{
    public override string Typical() => "Resource";
}

/// <summary>A village access pass: the village's button is enabled while the inventory holds one.</summary>
public class KampungLokalSave : TavoItem
{
}

/// <summary>A bundle: granting it grants each content's item with the count <see cref="Loot.CountMin"/>.</summary>
public class ItemPack : TavoItem
{
    /// <summary>
    /// How many bundles deep a grant may go: a bundle holding a bundle holding ... eight in all
    /// is fine, a ninth is refused, and so is a bundle that holds itself (its grant would never end).
    /// </summary>
    public const int MaxNesting = 8;

    public List<Loot> Pack = new();

    public override string? Validate()
    {
        for (int i = 0; i < Pack.Count; i++)
            if (Pack[i]?.item == null) return "Pack[" + i + "].item: every content of a bundle needs an item";
        var nesting = NestingProblem(out int content);
        if (nesting != null) return "Pack[" + content + "].item: " + nesting;
        return base.Validate();
    }

    /// <summary>
    /// Null when a grant of this bundle ends within <see cref="MaxNesting"/> bundles; otherwise
    /// what is wrong, naming the chain of bundles, and in <paramref name="content"/> the index of
    /// the content that leads there. The grant and the content check both use it.
    /// </summary>
    public string? NestingProblem(out int content)
    {
        var path = new List<ItemPack> { this };
        // Bundles already walked, with how many levels they open (themselves included): a bundle
        // shared by several contents is walked once.
        var levels = new Dictionary<ItemPack, int>(ReferenceEqualityComparer.Instance);
        for (content = 0; content < Pack.Count; content++)
        {
            if (Pack[content]?.item is not ItemPack inner) continue;
            var problem = Walk(inner, path, levels);
            if (problem != null) return problem;
        }
        content = -1;
        return null;
    }

    private static string? Walk(ItemPack pack, List<ItemPack> path, Dictionary<ItemPack, int> levels)
    {
        int on = path.IndexOf(pack);
        if (on >= 0) return "the bundle holds itself (" + Chain(path, on, pack) + "), so its grant would never end";
        if (levels.TryGetValue(pack, out int below))
        {
            if (path.Count + below <= MaxNesting) return null;
            path.Add(pack);
            Deepest(pack, below, path, levels);
            return TooDeep(path);
        }
        path.Add(pack);
        if (path.Count > MaxNesting) return TooDeep(path);
        int most = 1;
        foreach (var part in pack.Pack)
        {
            if (part?.item is not ItemPack inner) continue;
            var problem = Walk(inner, path, levels);
            if (problem != null) return problem;
            most = Math.Max(most, 1 + levels[inner]);
        }
        levels[pack] = most;
        path.RemoveAt(path.Count - 1);
        return null;
    }

    // Extends the path by the deepest line of bundles under an already walked one.
    private static void Deepest(ItemPack pack, int levelsOpened, List<ItemPack> path, Dictionary<ItemPack, int> levels)
    {
        while (levelsOpened > 1)
        {
            ItemPack? next = null;
            foreach (var part in pack.Pack)
                if (part?.item is ItemPack inner && levels.TryGetValue(inner, out int l) && l == levelsOpened - 1)
                {
                    next = inner;
                    break;
                }
            if (next == null) return;
            path.Add(next);
            pack = next;
            levelsOpened--;
        }
    }

    private static string TooDeep(List<ItemPack> path) =>
        "bundles may hold bundles " + MaxNesting + " deep, but these go " + path.Count + " deep (" + Chain(path, 0, null) + ")";

    private static string Chain(List<ItemPack> path, int from, ItemPack? last)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = from; i < path.Count; i++)
        {
            if (sb.Length > 0) sb.Append(" > ");
            sb.Append(NameOf(path[i]));
        }
        if (last != null) sb.Append(" > ").Append(NameOf(last));
        return sb.ToString();
    }

    private static string NameOf(ItemPack pack) => pack.ContentPath.Length > 0 ? pack.ContentPath : ((Engine.Scenes.Asset)pack).Name;
}
