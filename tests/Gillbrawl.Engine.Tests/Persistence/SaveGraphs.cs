/*
 * Builds the object graphs that the persistence tests encode, decode and dump. Each builder makes
 * its objects anew at every call, so a test may change its graph without disturbing another. Cases
 * binds the builders to names through GraphCase, and CaseNames hands out those names, so a theory
 * can take a plain string and look its graph up. GraphCase works on object from the outside but
 * keeps the static type that the codec calls need.
 */
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Engine.Tests.Persistence;

/// <summary>
/// Small graphs of the shapes the game's files hold. Texts are literals, so equal texts are one
/// object, as they are for the class library's serializer, which shares texts by reference.
/// </summary>
internal static class SaveGraphs
{
    public static List<InventoryEntry> Inventory()
    {
        // One object that goes into the Values of both the fish and the amulet, so a codec that
        // copied shared records instead of keeping the reference would be found out.
        var hp = new NamedValue("HP", "", 120f);
        var fish = new InventoryEntry { ID = "Fish:Blue", Name = "Blue", RegisterID = 4242, Description = "A fish", Count = 1, FavoriteIndex = 2 };
        fish.Values.Add(new NamedValue("LV", "", 3f));
        fish.Values.Add(new NamedValue("Experience", "", 900.5f));
        fish.Values.Add(hp);
        fish.Values.Add(new NamedValue("HPBNS", "+", 0.25f));
        fish.Values.Add(new NamedValue("AtkBNS", "*", -1.5f) { MidName = "NotDisplay" });
        // The fish and the amulet refer to each other by number: 77 is the amulet's RegisterID,
        // and the amulet's User value 4242 is the fish's. The assignment needs Slots to have a
        // first element from construction.
        fish.Slots[0] = 77;
        var coins = new InventoryEntry { ID = "Coin", Name = "Coin", Count = 1000, ShownInList = true };
        var amulet = new InventoryEntry { ID = "Amulet:Red", Name = "Red", RegisterID = 77, Count = 1, ShownInPicker = true };
        amulet.Values.Add(hp);
        amulet.Values.Add(new NamedValue("User", "", 4242f));
        var list = new List<InventoryEntry> { fish, coins, amulet };
        list.Add(null!);
        return list;
    }

    /// <summary>
    /// Other tests depend on these values, such as "Gill", 0.75 and the two Daily entries, and cut
    /// the encoded bytes after 17, 40, 100 or 200. A change must keep the encoding longer than 200
    /// bytes and those expectations in step.
    /// </summary>
    public static Profile Profile() => new()
    {
        Name = "Gill",
        Boss = "Big Red",
        LastRow = 3,
        Daily = [new KeyedCounter { Key = "Offer:1", Count = 2, Real = 0.5f }, new KeyedCounter { Key = "Offer:2", Count = 0, Real = 60f }],
        Volume = 0.75f,
        ShowStats = true,
        LastMode = Stage.Mode.Versus3,
        BossStage = new StageSnapshot { Kind = Stage.Mode.Story, Experience = 50, Scene = "Reef", Enemies = ["Eel", "Eel", "Crab"], Counts = [1, 2], Mode = Stage.Mode.Raid },
        Tower = new Tower { Reached = 7, Current = new StageSnapshot { Kind = Stage.Mode.Story, Scene = "Tower", Mode = Stage.Mode.Battle } },
    };

    public static List<int> Counters() => [5, 0, 0, 0, 0, 0, 2, 1, 3, 4, 0, 9];

    public static List<string> Texts()
    {
        var texts = new List<string> { "Eel", "Crab", "Eel", "", "Crab" };
        texts.Add(null!);
        return texts;
    }

    /// <summary>
    /// Nulls stand both between the offers and inside Tags and Extras, and the last offer has empty
    /// collections, which must not be mixed up with null.
    /// </summary>
    public static Shop.Offer[] Offers() =>
    [
        new Shop.Offer { Label = "Daily", Prices = [1.5f, 2f], Tags = ["new", null!, "new"], Extras = [new NamedValue("ATK", "%", 5f), null!] },
        null!,
        new Shop.Offer { Label = "Empty", Prices = [], Tags = [], Extras = [] },
    ];

    /// <summary>
    /// Comparing with == cannot tell 0f from -0f, so a check that the sign survives has to look at
    /// the bits. MaxValue and Epsilon are the largest finite and the smallest positive float.
    /// </summary>
    public static float[] Reals() => [0f, -0f, 1.5f, float.MaxValue, float.Epsilon, -3.25f];

    public static TeamPick Team()
    {
        // Inventory is called once and its entries reused; a second call would give equal but
        // separate objects and lose the sharing. TeamIndices holds the places of the picked
        // entries in that list, 0 and 2, with -1 where Team has null.
        var inventory = Inventory();
        return new TeamPick { Current = inventory[0], Team = [inventory[0], inventory[2], null!], Index = 0, TeamIndices = [0, 2, -1] };
    }

    /// <summary>
    /// Holds two kinds of way back to the root, directly through its own Next and through the
    /// child's Next, and lists one child twice. Code that walks this graph without remembering what
    /// it has visited does not end.
    /// </summary>
    public static Node Cycle()
    {
        var root = new Node { Label = "root" };
        var child = new Node { Label = "child", Next = root };
        root.Next = root;
        root.Children = [child, child];
        return root;
    }

    /// <summary>Named graphs with typed encode and decode, for tables of cases.</summary>
    public static readonly IReadOnlyDictionary<string, GraphCase> Cases = new Dictionary<string, GraphCase>
    {
        ["inventory"] = GraphCase.Of(Inventory),
        ["profile"] = GraphCase.Of(Profile),
        ["counters"] = GraphCase.Of(Counters),
        ["texts"] = GraphCase.Of(Texts),
        ["offers"] = GraphCase.Of(Offers),
        ["reals"] = GraphCase.Of(Reals),
        ["team"] = GraphCase.Of(Team),
        ["cycle"] = GraphCase.Of(Cycle),
        ["junk"] = GraphCase.Of(() => "Junk!!!"),
    };

    public static TheoryData<string> CaseNames() => new(Cases.Keys);
}

/// <summary>A graph builder with our codec bound to its static type.</summary>
internal sealed record GraphCase(Func<object> Build, Func<object, byte[]> Encode, Func<byte[], (object? Value, string? Reason)> Decode)
{
    /// <summary>
    /// T comes from the builder's return type, so Encode and Decode run with List&lt;int&gt; or
    /// Profile and not with object. The class constraint lets Func&lt;T&gt; be passed as
    /// Func&lt;object&gt;, which does not work for value types. Encode throws InvalidCastException
    /// when given a graph of another type.
    /// </summary>
    public static GraphCase Of<T>(Func<T> build) where T : class => new(
        build,
        graph => SaveCodec.Encode((T)graph),
        bytes =>
        {
            var result = SaveCodec.Decode<T>(bytes);
            return (result.Value, result.DamageReason);
        });
}
