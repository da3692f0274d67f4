using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Rendering;

namespace Gillbrawl.Game.Data;

/// <summary>
/// The player's settings and profile, plus game state other parts park here (the tower's
/// progress, the boss of the day, the shop's daily stock and special purchases, the village
/// menu's position). Stored in "/PlayerSettings.Sorvane": the fields, in this order, are the file
/// format; the defaults are the first start's.
/// </summary>
[SaveRecord]
public class PreferenceSave
{
    public string Name = "Pelindor";

    /// <summary>Name of the chosen avatar.</summary>
    public string Icon = "Avatar1";

    /// <summary>The generated name of today's boss.</summary>
    public string? BossName;

    /// <summary>The village the campaign menu showed last.</summary>
    public string LastKampung = "Kampung Citarung";

    /// <summary>The stage-list page the campaign menu showed last.</summary>
    public int LastRow;

    /// <summary>The shop's daily stock: per offer its label, purchase cap and time value.</summary>
    public List<FloatString>? DailyLimitedItem;

    public float MasterVolume = 1f;
    public float MusicVolume = 1f;
    public float SFXVolume = 1f;

    /// <summary>Index of the language in the list of available languages.</summary>
    public int LastLanguage;

    /// <summary>The graphics quality level.</summary>
    public int QualitySetingsLast;

    /// <summary>Special goods bought: label, count, 0.</summary>
    public List<FloatString> BuyedSpecia = new();

    public BattleDataSerialized? bossOfTheDay;
    public ChampionTowerData TowerData = new();

    /// <summary>The frame-rate cap as the text of an option of the frame-rate list.</summary>
    public string FPSLimit = "60";

    /// <summary>Stored; nothing reads or sets it.</summary>
    public bool PlayedDailyBoss;

    /// <summary>The battle shows its damage figures.</summary>
    public bool StatsDebug;

    /// <summary>The frame-rate overlay is shown.</summary>
    public bool Counter;

    /// <summary>
    /// Makes a record read from a file whole before it is applied: texts the game always keeps
    /// get their first-start values, lists lose their empty records, the tower's progress and the
    /// special purchases exist. Returns how many faults it mended (0 for a sound record).
    /// </summary>
    public int MakeWhole()
    {
        var fresh = new PreferenceSave();
        int mended = 0;
        if (Name == null) { Name = fresh.Name; mended++; }
        if (Icon == null) { Icon = fresh.Icon; mended++; }
        if (LastKampung == null) { LastKampung = fresh.LastKampung; mended++; }
        if (FPSLimit == null) { FPSLimit = fresh.FPSLimit; mended++; }
        if (BuyedSpecia == null) { BuyedSpecia = new List<FloatString>(); mended++; }
        if (TowerData == null) { TowerData = new ChampionTowerData(); mended++; }
        mended += FloatString.MakeWhole(BuyedSpecia);
        mended += FloatString.MakeWhole(DailyLimitedItem);
        return mended;
    }

    /// <summary>
    /// Puts the player's own choices of <paramref name="from"/> in this record: name, avatar,
    /// volumes, language, quality, frame-rate cap and overlays. The game state parked here (the
    /// tower, the boss of the day, the shop's stock, the village menu's place) stays as it is.
    /// </summary>
    public void TakePlayerChoices(PreferenceSave from)
    {
        Name = from.Name;
        Icon = from.Icon;
        MasterVolume = from.MasterVolume;
        MusicVolume = from.MusicVolume;
        SFXVolume = from.SFXVolume;
        LastLanguage = from.LastLanguage;
        QualitySetingsLast = from.QualitySetingsLast;
        FPSLimit = from.FPSLimit;
        StatsDebug = from.StatsDebug;
        Counter = from.Counter;
    }

    /// <summary>A copy of this record sharing its lists and nested records.</summary>
    public PreferenceSave ShallowCopy() => (PreferenceSave)MemberwiseClone();

    /// <summary>Counts one more purchase of <paramref name="sss"/> on every entry of that label, or appends ("sss", 1, 0). The caller saves.</summary>
    public void AddBuyList(string sss)
    {
        BuyedSpecia ??= new List<FloatString>();
        bool found = false;
        for (int i = 0; i < BuyedSpecia.Count; i++)
        {
            if (BuyedSpecia[i] == null || BuyedSpecia[i].str != sss) continue;
            BuyedSpecia[i].Iv += 1;
            found = true;
        }
        if (!found) BuyedSpecia.Add(new FloatString(sss, 1, 0));
    }

    /// <summary>The count of the first entry of that label; 0 when never bought.</summary>
    public int GetBuyAmount(string sss)
    {
        if (BuyedSpecia == null) return 0;
        for (int i = 0; i < BuyedSpecia.Count; i++)
            if (BuyedSpecia[i] != null && BuyedSpecia[i].str == sss) return BuyedSpecia[i].Iv;
        return 0;
    }
}

/// <summary>One avatar the player may pick: its name (stored in <see cref="PreferenceSave.Icon"/>) and picture.</summary>
public class Avatar
{
    public string Name = "Avatar";
    public Picture? Sprite;
}
