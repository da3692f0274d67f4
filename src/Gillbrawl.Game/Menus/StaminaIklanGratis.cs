using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Adverts;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The free-stamina button ("+2" on the stamina plate): its own advert, whose reward adds one
/// play stamina twice and hides <see cref="obj"/> until the menu loads again. A game day (the
/// daily reset's) gives <see cref="JatahHarian"/> breaks; the day's count lives in the settings
/// record, so a quit does not hand them out again.
/// </summary>
public class StaminaIklanGratis : Component
{
    public IRewardedAd? rewardedAd;
    public string _adUnitId = "sponsor-stamina";
    public BattleKampung? bk;

    /// <summary>Hidden after a reward.</summary>
    public SceneObject? obj;

    /// <summary>The button: interactable while the held advert can show.</summary>
    public Button? Counter;

    public bool Reward;

    public SceneObject? SponsorPanel;
    public Transform? SponsorCanvas;

    /// <summary>Breaks a game day; 0 or less gives no limit.</summary>
    public int JatahHarian = 3;

    /// <summary>The settings record's keyed counter of the day's breaks: count, and the day's first minute.</summary>
    public const string UsedKey = "StaminaGratis";

    private RewardedAdCycle? _cycle;

    private RewardedAdCycle Cycle => _cycle ??= new RewardedAdCycle(() => rewardedAd, ad => rewardedAd = ad) { Rewarded = () => Reward = true };

    protected override void OnStart() => Cycle.Start(World, _adUnitId, SponsorPanel, SponsorCanvas);

    protected override void OnFrame()
    {
        var ad = rewardedAd;
        if (ad != null && Counter != null)
        {
            bool ready = ad.CanShow();
            if (Counter.Interactable != ready) Counter.Interactable = ready;
        }
        if (Reward)
        {
            if (bk != null)
            {
                bk.AddStamina();
                bk.AddStamina();
            }
            CountBreak();
            obj?.SetActive(false);
            Log.Info("Reward!!!");
            Reward = false;
        }
        // Tested every frame: the settings record may be loaded after this button starts.
        if (obj != null && obj.ActiveSelf && JatahHarian > 0 && TakenToday() >= JatahHarian) obj.SetActive(false);
    }

    /// <summary>Breaks taken this game day.</summary>
    public int TakenToday()
    {
        var used = Used(Settings());
        return used != null && used.Fl == DayStart() ? used.Iv : 0;
    }

    private void CountBreak()
    {
        var settings = Settings();
        if (settings == null) return;
        float today = DayStart();
        var used = Used(settings);
        if (used == null) settings.BuyedSpecia.Add(new FloatString(UsedKey, 1, today));
        else
        {
            if (used.Fl != today) used.Iv = 0;
            used.Fl = today;
            used.Iv += 1;
        }
        if (Preference.Setingan.IsAlive()) Preference.Setingan!.SaveGame();
    }

    private static FloatString? Used(PreferenceSave? settings)
    {
        var list = settings?.BuyedSpecia;
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].str == UsedKey) return list[i];
        return null;
    }

    private static PreferenceSave? Settings() =>
        Preference.Setingan.IsAlive() ? Preference.Setingan!.pref : Preference.prefs;

    // The first minute of the game day: the daily reset's anchor and whole days, or the clock's
    // own day without a daily reset (as the shop's daily offers count it).
    private float DayStart()
    {
        var path = DailyMission.dm.IsAlive() ? DailyMission.dm!.SaveablePath : null;
        if (path != null && path.Length >= 2 && path[0] > 1f) return path[0] + path[1] * WorldCalculator.MinutesPerDay;
        return MathF.Floor(WorldCalculator.NowTime(World.Clock.LocalNow) / WorldCalculator.MinutesPerDay) * WorldCalculator.MinutesPerDay;
    }

    /// <summary>The button: shows the held advert when it can show.</summary>
    [Bindable]
    public void ShowRewardedAd() => Cycle.Show();

    /// <summary>Loads the next advert; the one held is destroyed first.</summary>
    public void LoadRewardedAd() => Cycle.Load();

    /// <summary>Gives <paramref name="ad"/>'s events the cycle's handlers (logging; a close or failure to open loads the next).</summary>
    public void RegisterEventHandlers(IRewardedAd ad) => Cycle.RegisterEventHandlers(ad);
}
