using System.Globalization;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The frame-rate dropdown and the counter toggle of the options screen: sets the application's
/// frame-rate cap (24, 30, 60 or 120 by index) and shows or hides the counter overlay. At its
/// start it takes the overlay kept from an earlier scene, shown or hidden, and makes one from
/// <see cref="counter"/> only when none exists, so the run never holds more than one.
/// </summary>
public class FpsLimit : Component
{
    /// <summary>Frames per second by dropdown index.</summary>
    public static readonly int[] Rates = { 24, 30, 60, 120 };

    /// <summary>True when <paramref name="text"/> is one of <see cref="Rates"/> as decimal text.</summary>
    public static bool IsOffered(string? text)
    {
        for (int i = 0; i < Rates.Length; i++)
            if (text == Rates[i].ToString(CultureInfo.InvariantCulture)) return true;
        return false;
    }

    /// <summary>The counter overlay made when none exists.</summary>
    public SceneObject? counter;

    /// <summary>The counter in use.</summary>
    public FPsCounter? count;

    protected override void OnStart()
    {
        // The counter that stays is preferred; any other (a hidden one included) beats a new copy.
        FPsCounter? found = null;
        foreach (var c in World.Scan<FPsCounter>(includeInactive: true))
        {
            if (c.Object.IsDestroying()) continue;
            if (c.GuechPertama) { found = c; break; }
            found ??= c;
        }
        if (found != null)
        {
            count = found;
            return;
        }
        if (counter == null)
        {
            Log.Error("FpsLimit '" + Name + "': no counter template is set and none exists, so the frame-rate overlay cannot be shown.");
            return;
        }
        var made = Instantiate(counter);
        // Kept at once: the settings load may hide it before its own start marks it kept.
        World.KeepAcrossLoads(made);
        count = made.GetComponent<FPsCounter>() ?? made.GetComponentInChildren<FPsCounter>(includeInactive: true);
        if (count == null)
        {
            Log.Error("FpsLimit '" + Name + "': the counter template '" + counter.Name + "' has no FPsCounter.");
            return;
        }
        // A new overlay follows the record at once, so one turned off is never drawn before the next slow step.
        var settings = Preference.Setingan;
        if (settings.IsAlive()) made.SetActive(settings!.pref.Counter);
    }

    /// <summary>
    /// Index 0..3: vertical sync off and the cap set to its rate; any other index leaves both.
    /// Either way the cap now in force is stored as text in the settings record, which is saved.
    /// An unlimited rate (0) is not stored: the record keeps its own choice then, or takes the
    /// first start's when its own is none the list offers.
    /// </summary>
    [Bindable]
    public void Change(int i)
    {
        var window = World.GetSystem<WindowSystem>();
        if (window != null && i >= 0 && i < Rates.Length)
        {
            window.VSyncCount = 0;
            window.TargetFrameRate = Rates[i];
        }
        var settings = Preference.Setingan;
        if (!settings.IsAlive())
        {
            Log.Error("FpsLimit '" + Name + "': no settings component is published, so the frame-rate cap is not stored.");
            return;
        }
        var record = settings!.pref;
        if (window != null)
        {
            // Unlimited (a scripted run's unwaited frames) is no cap the list can show.
            if (window.TargetFrameRate > 0) record.FPSLimit = window.TargetFrameRate.ToString(CultureInfo.InvariantCulture);
            else if (!IsOffered(record.FPSLimit)) record.FPSLimit = new PreferenceSave().FPSLimit;
        }
        settings.SaveGame();
    }

    /// <summary>Shows or hides the counter overlay and records the choice (not saved here).</summary>
    [Bindable]
    public void FPSCounter(bool lean)
    {
        if (count.IsAlive()) count!.Object.SetActive(lean);
        var settings = Preference.Setingan;
        if (settings.IsAlive()) settings!.pref.Counter = lean;
    }
}
