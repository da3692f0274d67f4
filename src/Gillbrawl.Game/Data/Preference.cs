using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Data;

/// <summary>
/// The main menu's settings component: owns the settings and profile record and its file
/// "/PlayerSettings.Sorvane", applies it to the engine and the options widgets, and serves the
/// avatars. Published as <see cref="Setingan"/> when it starts; the daily reset loads the record
/// through it, so the scene must create it first.
/// </summary>
public class Preference : Component
{
    public const string FileName = "/PlayerSettings.Sorvane";

    /// <summary>Seconds between slow steps (the frame-rate overlay follows the record).</summary>
    public const float SlowStepInterval = 3f;

    /// <summary>The live record: the designer's until a file is loaded, then the loaded one.</summary>
    public PreferenceSave pref = new();

    /// <summary>The record published by <see cref="LoadGame"/>; null before the first load.</summary>
    public static PreferenceSave? prefs;

    /// <summary>The avatars offered; the first is the fallback.</summary>
    public List<Avatar> ava = new();

    /// <summary>Parent of the avatar tiles.</summary>
    public Transform? pos;

    /// <summary>Shows the chosen avatar.</summary>
    public Image? imaji;

    /// <summary>The avatar picker panel.</summary>
    public SceneObject? skilet;

    /// <summary>Template of one avatar tile.</summary>
    public SceneObject? obje;

    public Slider? mas, mus, sfx;

    /// <summary>The player's name.</summary>
    public InputField? inpt;

    /// <summary>Frame-rate cap; its option texts are the rates.</summary>
    public Dropdown? dd;

    /// <summary>Quality level.</summary>
    public Dropdown? QS;

    /// <summary>Language, in the order of the available locales.</summary>
    public Dropdown? LS;

    /// <summary>Frame-rate overlay.</summary>
    public Toggle? FPSCounter;

    /// <summary>Battle damage figures.</summary>
    public Toggle? DMGCounter;

    /// <summary>The published settings component.</summary>
    public static Preference? Setingan;

    // The loaded language still has to be applied (at the next physics step).
    private bool UAAAAAAAAAAAAAAAAAAAAAAAAAA;

    /// <summary>A language change is running; further requests are ignored until it ends.</summary>
    public bool active;

    // Nothing is written before a load was attempted, so a scene without the daily reset never
    // writes the designer's record over the player's file.
    private bool _loadAttempted;

    static Preference() => EngineStatics.Register(static () =>
    {
        prefs = null;
        Setingan = null;
    });

    protected override void OnStart()
    {
        Setingan = this;
        if (obje != null)
        {
            for (int i = 0; i < ava.Count; i++)
            {
                var tile = Instantiate(obje, pos);
                tile.Name = obje.Name + " " + (ava[i]?.Name ?? "");
                var picture = tile.GetComponent<Image>() ?? tile.GetComponentInChildren<Image>(includeInactive: true);
                if (picture != null) picture.Sprite = ava[i]?.Sprite;
                else Log.Error("Preference '" + Name + "': the avatar tile '" + obje.Name + "' has no Image to show the avatar on.");
            }
        }
        SlowStep();
        InvokeRepeating(SlowStep, SlowStepInterval, SlowStepInterval);
    }

    private void SlowStep()
    {
        var limit = World.FindFirst<FpsLimit>();
        limit?.FPSCounter(pref.Counter);
    }

    protected override void OnPhysicsStep()
    {
        if (!UAAAAAAAAAAAAAAAAAAAAAAAAAA) return;
        ChangeLocate(pref.LastLanguage);
        UAAAAAAAAAAAAAAAAAAAAAAAAAA = false;
    }

    protected override void OnDestroyed() => SaveGame();

    // ---- the file --------------------------------------------------------------------------

    /// <summary>
    /// Loads the record and applies it: the widgets (whose change events carry the volumes, the
    /// frame-rate cap and the rest onward), the tower's progress, the quality level, the avatar
    /// and name, the frame-rate cap, and the shop's history; the language follows at the next
    /// physics step. No file (or a damaged one, which the store sets aside): the overlay is
    /// turned off, the designer's record is published and written, and null is returned.
    /// </summary>
    [DesignerCommand("Load")]
    public PreferenceSave? LoadGame()
    {
        _loadAttempted = true;
        var limit = World.FindFirst<FpsLimit>();
        if (!GameFiles.Store(World).TryLoad<PreferenceSave>(FileName, out var loaded))
        {
            limit?.FPSCounter(false);
            prefs = pref;
            SaveGame();
            return null;
        }

        pref = loaded;
        if (pref.MakeWhole() is int mended and > 0)
            Log.Warning("Settings file " + FileName + " had " + mended + " empty fields or records; they were mended.");
        pref.Name = PlayerName.Clean(pref.Name);
        UAAAAAAAAAAAAAAAAAAAAAAAAAA = true;

        if (mas != null) mas.Value = pref.MasterVolume;
        if (mus != null) mus.Value = pref.MusicVolume;
        if (sfx != null) sfx.Value = pref.SFXVolume;
        int rate = dd != null ? dd.Options.IndexOf(pref.FPSLimit) : -1;
        if (dd != null) dd.Value = rate;
        if (QS != null) QS.Value = pref.QualitySetingsLast;
        if (LS != null) LS.Value = pref.LastLanguage;

        var tower = World.FindFirst<ChampionTower>();
        if (tower != null)
        {
            tower.ctd = pref.TowerData;
            tower.Loaded = true;
        }

        World.GetSystem<WindowSystem>()?.SetQualityLevel(pref.QualitySetingsLast, applyExpensiveChanges: true);

        if (imaji != null) imaji.Sprite = getAvatar();
        if (inpt != null) inpt.Text = pref.Name ?? "";

        limit?.Change(rate);

        prefs = pref;

        if (FPSCounter != null) FPSCounter.IsOn = pref.Counter;
        if (DMGCounter != null) DMGCounter.IsOn = pref.StatsDebug;

        World.FindFirst<TokoJajan>()?.LoadGame();
        return pref;
    }

    /// <summary>Writes <see cref="pref"/> to the settings file (no log text). Nothing is written before a load was attempted.</summary>
    public void SaveGame()
    {
        if (!_loadAttempted) return;
        GameFiles.Store(World).Save(FileName, pref, savedLogText: null);
    }

    // ---- avatars ---------------------------------------------------------------------------

    /// <summary>The picture of the avatar named by the record's <see cref="PreferenceSave.Icon"/>; the first avatar's when none is.</summary>
    public Picture? getAvatar()
    {
        for (int i = 0; i < ava.Count; i++)
            if (ava[i] != null && ava[i].Name == pref.Icon) return ava[i].Sprite;
        return ava.Count > 0 ? ava[0]?.Sprite : null;
    }

    /// <summary>The name of the avatar whose picture is <paramref name="gam"/>; the first avatar's when none is.</summary>
    public string getAvatarFromSprite(Picture? gam)
    {
        for (int i = 0; i < ava.Count; i++)
            if (ava[i] != null && ReferenceEquals(ava[i].Sprite, gam)) return ava[i].Name;
        return ava.Count > 0 ? ava[0]?.Name ?? "" : "";
    }

    // ---- options bound in the designer -----------------------------------------------------

    /// <summary>The player's name (the name field), held to <see cref="PlayerName"/>; not saved here.</summary>
    [Bindable]
    public void ChangeName(string name) => pref.Name = PlayerName.Clean(name);

    /// <summary>The quality level (the quality list): applied with its expensive changes, stored and saved.</summary>
    [Bindable]
    public void SetQualityLevel(int i)
    {
        World.GetSystem<WindowSystem>()?.SetQualityLevel(i, applyExpensiveChanges: true);
        pref.QualitySetingsLast = i;
        SaveGame();
    }

    /// <summary>Battle damage figures on or off (the toggle); not saved here.</summary>
    [Bindable]
    public void SetStatDebug(bool lean) => pref.StatsDebug = lean;

    /// <summary>Starts a language change to locale <paramref name="LocateID"/> (the language list), unless one is running.</summary>
    [Bindable]
    public void ChangeLocate(int LocateID)
    {
        if (active) return;
        StartRoutine(ChangeLanguage(LocateID));
    }

    // One second, then the string tables' start-up and one more step; a locale outside the list
    // changes nothing. The flag is always cleared, so a bad index cannot block later changes.
    private IEnumerator<Wait> ChangeLanguage(int LocateID)
    {
        active = true;
        yield return Wait.Seconds(1f);
        var strings = World.GetSystem<StringTables>();
        if (strings == null)
        {
            Log.Error("Preference '" + Name + "': the world has no string tables, so the language stays.");
            active = false;
            yield break;
        }
        yield return Wait.For(strings.Initialization);
        yield return Wait.NextFrame;
        var locales = strings.Locales;
        if ((uint)LocateID >= (uint)locales.Count)
        {
            Log.Error("Preference '" + Name + "': there is no language at index " + LocateID + " (there are " + locales.Count
                + "); the language stays " + strings.SelectedLocaleName + ".");
        }
        else
        {
            pref.LastLanguage = LocateID;
            strings.SelectLocale(LocateID);
        }
        active = false;
    }
}
