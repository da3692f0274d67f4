using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Data;

/// <summary>
/// The stored form of a generated stage (tournament round, tower floor, boss of the day):
/// templates and items by name, rebuilt against a pool of enemy templates and the item registry.
/// The fields, in this order, are the stored form.
/// </summary>
[SaveRecord]
public class BattleDataSerialized
{
    /// <summary>Always stored as <see cref="BattleData.GameMode.StoryMode"/>; not read.</summary>
    public BattleData.GameMode mod;

    public int ExperienceOnWin;
    public string Scene = "";

    /// <summary>Object name of the stage's enemy template.</summary>
    public string EnemyName = "";

    public string Name = "";
    public string Decription = "";
    public int EXPWin;
    public int EXPLose;

    /// <summary>Object names of the enemy table's templates, in order.</summary>
    public List<string> ListCharacter = new();

    /// <summary>Item IDs and counts of the first-win rewards.</summary>
    public List<string> LootArrage = new();

    public List<int> LootCount = new();

    /// <summary>Item IDs and counts of the later-win rewards.</summary>
    public List<string> LootArrage1 = new();

    public List<int> LootCount1 = new();
    public int CupangLevel;
    public List<SerializedEnemyAzimat> sea = new();
    public BattleData.GameMode mode;

    /// <summary>
    /// The stored form of <paramref name="dat"/>. A missing enemy, an empty template or a reward
    /// without an item is stored as "" with an error, so the owner's save still happens.
    /// </summary>
    public static BattleDataSerialized Serialize(BattleData dat)
    {
        ArgumentNullException.ThrowIfNull(dat);
        string stage = ((Asset)dat).Name;
        var s = new BattleDataSerialized
        {
            mod = BattleData.GameMode.StoryMode,
            ExperienceOnWin = dat.ExperienceOfWin,
            Scene = dat.Scene ?? "",
            Name = dat.Name ?? "",
            Decription = dat.Deskripsi ?? "",
            EXPWin = dat.ExperienceOfWin,
            EXPLose = dat.ExperienceOfLose,
            CupangLevel = dat.CupangLevel,
            mode = dat.mode,
        };
        if (!dat.HasEnemy) Log.Error("Serialize: stage '" + stage + "' has no Enemy; its enemy is stored as an empty name.");
        s.EnemyName = dat.EnemyName ?? "";

        // Names only: storing a stage reads none of its templates.
        for (int i = 0; i < dat.EnemyCount; i++)
        {
            var name = dat.EnemyNameAt(i);
            if (name == null) Log.Error("Serialize: stage '" + stage + "': EnemyTable[" + i + "] is empty; it is stored as an empty name.");
            s.ListCharacter.Add(name ?? "");
        }
        Rewards(stage, "RewardWinFirst", dat.RewardWinFirst, s.LootArrage, s.LootCount);
        Rewards(stage, "RewardWin", dat.RewardWin, s.LootArrage1, s.LootCount1);
        s.sea = SerializedEnemyAzimat.MakeFromList(dat.EnemyAzimat);
        return s;
    }

    private static void Rewards(string stage, string field, List<Loot>? rewards, List<string> ids, List<int> counts)
    {
        if (rewards == null) return;
        for (int i = 0; i < rewards.Count; i++)
        {
            var r = rewards[i];
            if (r?.item == null)
                Log.Error("Serialize: stage '" + stage + "': " + field + "[" + i + "] has no item; it is stored as an empty ID.");
            ids.Add(r?.item?.ID ?? "");
            counts.Add(r?.CountMin ?? 0);
        }
    }

    /// <summary>
    /// A new stage from this stored form. Templates are found by object name in
    /// <paramref name="EnemyTable"/> (the pool the stage was generated from): every template of a
    /// name goes into the enemy table where the name stands, the enemy is the last of its name.
    /// Rewards whose item the published registry lacks are left out, with an error. The stage is
    /// marked a tournament round (the tower's loader re-marks it).
    /// </summary>
    public BattleData CreateFromThis(List<SceneObject> EnemyTable)
    {
        var pool = new List<DeferredTemplate?>(EnemyTable?.Count ?? 0);
        if (EnemyTable != null)
            foreach (var enemy in EnemyTable) pool.Add(enemy == null ? null : DeferredTemplate.Of(enemy));
        return CreateFromThis(pool);
    }

    /// <summary>
    /// As <see cref="CreateFromThis(List{SceneObject})"/> over a pool of template references: the
    /// names are compared without reading the templates, and the stage holds the references, so
    /// its enemies load only when a battle asks for them.
    /// </summary>
    public BattleData CreateFromThis(IReadOnlyList<DeferredTemplate?> EnemyTable)
    {
        var pool = EnemyTable ?? Array.Empty<DeferredTemplate?>();
        var stage = Asset.Create<BattleData>();
        stage.ExperienceOfWin = EXPWin;
        stage.ExperienceOfLose = EXPLose;

        var stored = sea ?? new List<SerializedEnemyAzimat>();
        for (int i = 0; i < stored.Count; i++)
            if (stored[i] != null) stage.EnemyAzimat.Add(stored[i].Revert());

        var names = ListCharacter ?? new List<string>();
        var table = new List<DeferredTemplate?>(names.Count);
        for (int n = 0; n < names.Count; n++)
            for (int i = 0; i < pool.Count; i++)
                if (pool[i] != null && pool[i]!.Name == names[n]) table.Add(pool[i]);

        DeferredTemplate? enemy = null;
        for (int i = 0; i < pool.Count; i++)
            if (pool[i] != null && pool[i]!.Name == EnemyName) enemy = pool[i];
        stage.SetEnemies(enemy, table);

        ((Asset)stage).Name = Name ?? "";
        stage.Name = Name ?? "";
        stage.Deskripsi = Decription ?? "";
        stage.ExperienceOfWin = ExperienceOnWin;

        var inventory = TavoInventory.FindLive();
        Rebuild(inventory, "LootArrage", LootArrage, LootCount, stage.RewardWinFirst);
        Rebuild(inventory, "LootArrage1", LootArrage1, LootCount1, stage.RewardWin);

        stage.mode = mode;
        stage.CupangLevel = CupangLevel;
        stage.Scene = Scene ?? "";
        stage.IsTournament = true;
        return stage;
    }

    private void Rebuild(TavoInventory? inventory, string field, List<string>? ids, List<int>? counts, List<Loot> into)
    {
        if (ids == null) return;
        for (int i = 0; i < ids.Count; i++)
        {
            var item = inventory?.SearchItemByID(ids[i]);
            if (item == null)
            {
                Log.Error("CreateFromThis: stage '" + Name + "': " + field + "[" + i + "] names the item '" + ids[i]
                    + "', which " + (inventory == null ? "no published inventory can look up" : "the registry lacks") + "; the reward is left out.");
                continue;
            }
            if (counts == null || i >= counts.Count)
            {
                Log.Error("CreateFromThis: stage '" + Name + "': " + field + "[" + i + "] has no count; the reward is left out.");
                continue;
            }
            into.Add(new Loot { item = item, CountMin = counts[i] });
        }
    }
}

/// <summary>The stored form of one enemy's amulets: their item IDs and the enemy's index.</summary>
[SaveRecord]
public class SerializedEnemyAzimat
{
    public List<string> Jimat = new();
    public int forCharacter;

    /// <summary>One stored form per entry of <paramref name="TheRealTeel"/>, in order; each amulet is logged.</summary>
    public static List<SerializedEnemyAzimat> MakeFromList(List<EnemyAzimat>? TheRealTeel)
    {
        var result = new List<SerializedEnemyAzimat>();
        if (TheRealTeel == null) return result;
        for (int i = 0; i < TheRealTeel.Count; i++)
        {
            var e = TheRealTeel[i];
            if (e == null) continue;
            var s = new SerializedEnemyAzimat { forCharacter = e.usedfor };
            var amulets = e.Azimat ?? new List<Azimat>();
            for (int a = 0; a < amulets.Count; a++)
            {
                if (amulets[a] == null)
                {
                    Log.Error("MakeFromList: EnemyAzimat[" + i + "].Azimat[" + a + "] is empty; it is stored as an empty ID.");
                    s.Jimat.Add("");
                    continue;
                }
                Log.Info(amulets[a].ID);
                s.Jimat.Add(amulets[a].ID);
            }
            result.Add(s);
        }
        return result;
    }

    /// <summary>The enemy's amulets again, from the published registry; an ID it lacks or that names no amulet is skipped.</summary>
    public EnemyAzimat Revert()
    {
        var result = new EnemyAzimat { usedfor = forCharacter };
        var inventory = TavoInventory.FindLive();
        if (inventory == null)
        {
            Log.Error("Revert: no inventory is published, so the amulets of enemy " + forCharacter + " cannot be found.");
            return result;
        }
        var ids = Jimat ?? new List<string>();
        for (int i = 0; i < ids.Count; i++)
            if (inventory.SearchItemByID(ids[i]) is Azimat amulet) result.Azimat.Add(amulet);
        return result;
    }
}
