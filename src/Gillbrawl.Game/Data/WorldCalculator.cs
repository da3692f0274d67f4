using System.Globalization;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;
using Rarity = Gillbrawl.Game.Data.StatusEffectGlobalVarialbe.Rarity;

namespace Gillbrawl.Game.Data;

/// <summary>
/// The game's shared calculators: the minute clock every calendar rule uses, the level and fame
/// curves, sell prices, level scaling, amulet bonuses and their combination, reward-list
/// merging, duration texts and the after-battle save. They keep no state of their own.
/// </summary>
public static class WorldCalculator
{
    /// <summary>Minutes in a day of the minute clock and of the duration texts.</summary>
    public const int MinutesPerDay = 1440;

    // ---- the minute clock ----------------------------------------------------------------

    /// <summary>
    /// The minute clock from the running world's local time: minute + 60·hour + 1440·day of the
    /// month + 43200·month. Months count as 30 days and the year is ignored, so the clock steps
    /// back at most month ends and falls at the year's end; stored times rely on exactly this.
    /// </summary>
    public static float NowTime()
    {
        var world = World.Current ?? throw new InvalidOperationException("NowTime: no world is running, so there is no clock to read.");
        return NowTime(world.Clock.LocalNow);
    }

    /// <summary>The minute clock at the local time <paramref name="local"/>.</summary>
    public static float NowTime(DateTime local) =>
        local.Minute + 60f * local.Hour + 1440f * local.Day + 43200f * local.Month;

    // ---- curves and scaling --------------------------------------------------------------

    /// <summary>The experience a fish of level <paramref name="Level"/> must exceed to rise: a + 0.1·a·L with a = 50·L + 100 (L 0: 100, 3: 325, 10: 1200).</summary>
    public static float GetLevelUpReq(float Level)
    {
        float a = 50f * Level + 100f;
        return a + a * 0.1f * Level;
    }

    /// <summary>Fame progress needed to pass fame level <paramref name="Level"/>: a + 0.25·a·L with a = 50·L + 50 (L 1: 125, 2: 225, 10: 1925).</summary>
    public static float GetFameUpReq(float Level)
    {
        float a = 50f * Level + 50f;
        return a + a * 0.25f * Level;
    }

    /// <summary>
    /// The next multiple of <paramref name="Step"/> above <paramref name="Input"/>: (whole part of
    /// Input ÷ Step, toward zero, + 1) × Step; a multiple itself goes one step higher. A step of 0
    /// is a designer-data fault: it is logged and the input comes back unchanged.
    /// </summary>
    public static float GetScaled(float Input, float Step)
    {
        if (Step == 0f)
        {
            Log.Error("GetScaled: the step is 0, so " + Input.ToString(CultureInfo.InvariantCulture) + " cannot be scaled; it is returned unchanged.");
            return Input;
        }
        return (MathF.Truncate(Input / Step) + 1f) * Step;
    }

    /// <summary>The entry's value <paramref name="Name"/> raised 10 % per "LV": v + v·LV·0.1 (absent values read 0).</summary>
    public static float Flot(TavoItemSaveData dat, string Name)
    {
        float v = dat.SearchVariableFloat(Name);
        return v + v * (dat.SearchVariableFloat("LV") * 0.1f);
    }

    /// <summary>
    /// The sell price of an entry: base + per-level × "LV", by the kind and rarity of the item its
    /// ID names in the published inventory's registry (fish by rarity; anything else 2500 + 100).
    /// </summary>
    public static float GetSellCup(TavoItemSaveData dat)
    {
        var inventory = TavoInventory.FindLive();
        if (inventory == null)
            Log.Error("GetSellCup: no inventory is published to look '" + dat.ID + "' up in; it is priced as an unknown item.");
        var item = inventory?.SearchItemByID(dat.ID);
        (float basePrice, float perLevel) = item is CupangCharacter fish
            ? fish._Rarity switch
            {
                Rarity.Common => (2500f, 100f),
                Rarity.Unommon => (3000f, 110f),
                Rarity.Rare => (3500f, 120f),
                Rarity.Epic => (4500f, 150f),
                Rarity.Legendary => (5000f, 200f),
                _ => (2500f, 10f),
            }
            : (2500f, 100f);
        return basePrice + perLevel * dat.SearchVariableFloat("LV");
    }

    /// <summary>
    /// The bonus one value gives on <paramref name="Base"/>, by its scaling: "*" Quantity × Base,
    /// "%" Quantity ÷ 100 × Base, "/" Base ÷ Quantity, anything else (also "" and "+") Quantity.
    /// "/" with a Quantity of 0 gives 0 and logs the entry rather than an endless stat.
    /// </summary>
    public static float ModiferResult(Attributes atts, float Base)
    {
        switch (atts.Scaling)
        {
            case "*": return atts.Quantity * Base;
            case "%": return atts.Quantity / 100f * Base;
            case "/":
                if (atts.Quantity == 0f)
                {
                    Log.Error("ModiferResult: the value '" + atts.Name + "' divides by a quantity of 0; it gives no bonus.");
                    return 0f;
                }
                return Base / atts.Quantity;
            default: return atts.Quantity;
        }
    }

    // ---- amulets -------------------------------------------------------------------------

    /// <summary>
    /// Sums the fish's worn amulets into it: each of its four slots is looked up in the amulet
    /// registry ("hmm?" when absent); -1 slots and amulets whose "Activated" is not exactly 1 add
    /// nothing. Sets "AzimatHPBonus", "AzimatAtkBonus", "AzimatShdBonus", saves the inventory and
    /// returns the fish.
    /// </summary>
    public static TavoItemSaveData CombineAzimat(TavoItemSaveData Character)
    {
        var sums = new Bases(Character);
        var slots = Character.AzimatSave;
        int count = slots?.Count ?? 0;
        for (int i = 0; i < count; i++)
        {
            int slot = slots![i];
            var amulet = AzimatLister.SearchAzimatByRegisterID(slot);
            if (amulet == null)
            {
                Log.Info("hmm?");
                continue;
            }
            if (slot == -1 || amulet.SearchVariableFloat("Activated") != 1f) continue;
            sums.Add(amulet);
        }
        return sums.Apply(Character);
    }

    /// <summary>
    /// Sums every amulet of <paramref name="azmt"/> into the fish (a trial fish's loaned amulets:
    /// no slots, no "Activated" test), sets the three bonuses, saves the inventory and returns the fish.
    /// </summary>
    public static TavoItemSaveData CombineAzimat(TavoItemSaveData Character, List<TavoItemSaveData> azmt)
    {
        var sums = new Bases(Character);
        for (int i = 0; i < azmt.Count; i++)
        {
            if (azmt[i] == null)
            {
                Log.Info("hmm?");
                continue;
            }
            sums.Add(azmt[i]);
        }
        return sums.Apply(Character);
    }

    /// <summary>
    /// Raises a fighter's stat bases by its amulets ("hmm?" for an absent one): MaxHP, MaxShield
    /// and AtkDamage of its <see cref="CharacterAttribution"/>, then runs the stats' start-up step
    /// again so health and shield refill; saves the inventory.
    /// </summary>
    public static void CombineAzimat(SceneObject Character, List<TavoItemSaveData> Item)
    {
        var stats = Character.GetComponent<CharacterAttribution>();
        if (stats == null)
        {
            Log.Error("CombineAzimat: the fighter '" + Character.Name + "' has no CharacterAttribution; its amulets add nothing.");
            return;
        }
        var sums = new Bases(stats.MaxHP, stats.MaxShield, stats.AtkDamage);
        for (int i = 0; i < Item.Count; i++)
        {
            if (Item[i] == null)
            {
                Log.Info("hmm?");
                continue;
            }
            sums.Add(Item[i]);
        }
        stats.MaxHP = sums.Health + sums.HealthSum;
        stats.AtkDamage = sums.Attack + sums.AttackSum;
        stats.MaxShield = sums.Shield + sums.ShieldSum;
        stats.Start();
        SaveInventory();
    }

    // The three bases and their sums, shared by the three forms.
    private struct Bases
    {
        public readonly float Health, Shield, Attack;
        public float HealthSum, ShieldSum, AttackSum;

        public Bases(float health, float shield, float attack)
        {
            Health = health;
            Shield = shield;
            Attack = attack;
            HealthSum = ShieldSum = AttackSum = 0f;
        }

        public Bases(TavoItemSaveData fish) : this(Flot(fish, "HP"), Flot(fish, "Shield"), Flot(fish, "AtkDMG"))
        {
            Log.Info(Number(Health) + " " + Number(Shield) + " " + Number(Attack));
        }

        public void Add(TavoItemSaveData amulet)
        {
            var values = amulet.Modifer;
            if (values == null) return;
            for (int i = 0; i < values.Count; i++)
            {
                var v = values[i];
                if (v == null) continue;
                switch (v.Name)
                {
                    case "HP": HealthSum += ModiferResult(v, Health); break;
                    case "Shield": ShieldSum += ModiferResult(v, Shield); break;
                    case "ATK": AttackSum += ModiferResult(v, Attack); break;
                }
            }
        }

        public readonly TavoItemSaveData Apply(TavoItemSaveData fish)
        {
            Log.Info(Number(HealthSum) + " " + Number(ShieldSum) + " " + Number(AttackSum));
            fish.SetOveride("AzimatHPBonus", HealthSum);
            fish.SetOveride("AzimatAtkBonus", AttackSum);
            fish.SetOveride("AzimatShdBonus", ShieldSum);
            SaveInventory();
            return fish;
        }
    }

    private static void SaveInventory()
    {
        var inventory = TavoInventory.FindLive();
        if (inventory == null)
        {
            Log.Error("CombineAzimat: no inventory is published, so the amulet bonuses are not saved.");
            return;
        }
        inventory.SaveThis();
    }

    private static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- rewards -------------------------------------------------------------------------

    /// <summary>
    /// A new list in which entries granting the same item are merged: a repeat adds its
    /// <see cref="Loot.CountMin"/> to the first entry's (whose CountMax stays) and, position by
    /// position, the CountMin of sub-entries granting the same item. New entries are copies
    /// (item, CountMin, CountMax) whose sub-lists drop a sub-entry whose item already came earlier
    /// in them. An entry without an item merges under "". The input is left as it was.
    /// </summary>
    public static List<Loot> MergeLoot(List<Loot> lut)
    {
        var result = new List<Loot>();
        if (lut == null) return result;
        var keys = new List<string>();
        for (int n = 0; n < lut.Count; n++)
        {
            var entry = lut[n];
            if (entry == null) continue;
            string key = KeyOf(entry);
            int at = keys.IndexOf(key);
            if (at >= 0)
            {
                var kept = result[at];
                kept.CountMin += entry.CountMin;
                var keptSubs = kept.array;
                var subs = entry.array;
                int both = Math.Min(keptSubs?.Count ?? 0, subs?.Count ?? 0);
                for (int i = 0; i < both; i++)
                {
                    var incoming = subs![i];
                    if (incoming != null && keptSubs![i] != null && KeyOf(keptSubs[i]) == KeyOf(incoming))
                        keptSubs[i].CountMin += incoming.CountMin;
                }
                continue;
            }

            var copy = new Loot { item = entry.item, CountMin = entry.CountMin, CountMax = entry.CountMax };
            var source = entry.array;
            if (source != null)
            {
                for (int i = 0; i < source.Count; i++)
                {
                    var sub = source[i];
                    if (sub == null || SeenBefore(source, i)) continue;
                    copy.array.Add(new Loot { item = sub.item, CountMin = sub.CountMin, CountMax = sub.CountMax });
                }
            }
            result.Add(copy);
            keys.Add(key);
        }
        return result;
    }

    private static string KeyOf(Loot l) => l.item?.ID ?? "";

    private static bool SeenBefore(List<Loot> list, int index)
    {
        string key = KeyOf(list[index]);
        for (int i = 0; i < index; i++)
            if (list[i] != null && KeyOf(list[i]) == key) return true;
        return false;
    }

    // ---- duration texts ------------------------------------------------------------------

    /// <summary>"{h}J {m}M ": the started minutes of <paramref name="TimeBatch"/> as hours (all of them, also past a day) and minutes.</summary>
    public static string WaktuMenjadiString(float TimeBatch)
    {
        long n = WholeMinutes(TimeBatch);
        return Whole(n / 60) + "J " + Whole(n % 60) + "M ";
    }

    /// <summary>"{m}M ": the minutes within the hour of the started minutes of <paramref name="TimeBatch"/>.</summary>
    public static string WaktuMenjadiStringNJ(float TimeBatch) => Whole(WholeMinutes(TimeBatch) % 60) + "M ";

    /// <summary>
    /// "{d}H {h}J {m}M ": the day number (the number of started days, 1 below a day), the hours
    /// within that day (so a whole day reads 24, not 0) and the minutes within the hour.
    /// </summary>
    public static string WaktuMenjadiStringFull(float TimeBatch)
    {
        long n = WholeMinutes(TimeBatch);
        long d = n < MinutesPerDay ? 1 : (n + MinutesPerDay - 1) / MinutesPerDay;
        long h = n < MinutesPerDay ? n / 60 : (n - (d - 1) * MinutesPerDay) / 60;
        return Whole(d) + "H " + Whole(h) + "J " + Whole(n % 60) + "M ";
    }

    // A started minute counts as whole; nothing left counts 0.
    private static long WholeMinutes(float TimeBatch)
    {
        if (!(TimeBatch > 0f)) return 0;
        double up = Math.Ceiling((double)TimeBatch);
        return up >= long.MaxValue / 2 ? long.MaxValue / 2 : (long)up;
    }

    private static string Whole(long v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- saving after a battle -------------------------------------------------------------

    /// <summary>Saves the published inventory, then the village progress of the scene's progress component.</summary>
    public static void SaveAll()
    {
        var inventory = TavoInventory.instance;
        if (inventory.IsAlive()) inventory.SaveThis();
        else Log.Error("SaveAll: no inventory is published, so the inventory is not saved.");
        var progress = World.Current?.FindFirst<AmankanKampung>();
        if (progress == null) Log.Error("SaveAll: the scene has no AmankanKampung, so the village progress is not saved.");
        else progress.SelamatkanKampung();
    }
}
