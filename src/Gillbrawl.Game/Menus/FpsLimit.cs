using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The frame-rate dropdown and the counter toggle of the options screen: sets the application's
/// frame-rate cap (24, 30, 60 or 120 by index) and shows or hides the counter overlay. Finding or
/// making the overlay comes with the options screen.
/// </summary>
public class FpsLimit : Component
{
    /// <summary>Frames per second by dropdown index.</summary>
    public static readonly int[] Rates = { 24, 30, 60, 120 };

    /// <summary>The counter overlay made when none exists (options screen).</summary>
    public SceneObject? counter;

    /// <summary>The counter in use.</summary>
    public FPsCounter? count;

    /// <summary>
    /// Index 0..3: vertical sync off and the cap set to its rate; any other index leaves both.
    /// Either way the cap now in force is stored as text in the settings record, which is saved.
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
        if (window != null) settings!.pref.FPSLimit = window.TargetFrameRate.ToString(System.Globalization.CultureInfo.InvariantCulture);
        settings!.SaveGame();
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
