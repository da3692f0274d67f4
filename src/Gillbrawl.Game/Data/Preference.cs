using System.Globalization;
using System.Runtime.CompilerServices;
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

    // The player's own choices as the file held them when it was loaded, for a world that keeps
    // them: see KeepPlayerChoices.
    private PreferenceSave? _filesChoices;

    // Worlds that play on the player's folder without being the player at the keys.
    private static readonly ConditionalWeakTable<World, object> ChoicesKept = new();

    /// <summary>
    /// Marks a run that is not the player at the keys (a script playing the game, a test switch):
    /// when it loads a settings file, it writes the player's own choices (name, avatar, volumes,
    /// language, quality, frame-rate cap, overlays) back as the file held them, whatever the run
    /// set. The game state parked in the record (the tower, the boss of the day, the shop's stock)
    /// is saved as ever, so the progress the run played stays consistent with the other files.
    /// A run that starts with no usable settings file has no player's choices to keep: what it
    /// chooses is saved, as a scripted play-through of a new game wants.
    /// </summary>
    public static void KeepPlayerChoices(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ChoicesKept.AddOrUpdate(world, ChoicesKept);
    }

    /// <summary>True for a world marked by <see cref="KeepPlayerChoices"/>.</summary>
    public static bool KeepsPlayerChoices(World world) => ChoicesKept.TryGetValue(world, out _);

    /// <summary>The volume a record gives when its own is not a number.</summary>
    public const float DefaultVolume = 1f;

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
        KeepFilesChoices(pref);
        if (pref.MakeWhole() is int mended and > 0)
            Log.Warning("Settings file " + FileName + " had " + mended + " empty fields or records; they were mended.");
        pref.Name = PlayerName.Clean(pref.Name);
        MakeSafe();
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

    /// <summary>
    /// Writes <see cref="pref"/> to the settings file (no log text). Nothing is written before a
    /// load was attempted. A world that keeps the player's choices writes them as the file held them.
    /// </summary>
    public void SaveGame()
    {
        if (!_loadAttempted) return;
        var written = pref;
        if (_filesChoices != null)
        {
            written = pref.ShallowCopy();
            written.TakePlayerChoices(_filesChoices);
        }
        GameFiles.Store(World).Save(FileName, written, savedLogText: null);
    }

    private void KeepFilesChoices(PreferenceSave record)
    {
        if (!KeepsPlayerChoices(World)) return;
        _filesChoices = new PreferenceSave();
        _filesChoices.TakePlayerChoices(record);
    }

    /// <summary>
    /// Puts the values the game would refuse (a volume outside 0..1, a language or quality level
    /// that does not exist) back to the ones the game goes on with, so those are what is saved:
    /// the same error does not come back at every start. A frame-rate cap the list does not offer
    /// is mended by the frame-rate component, which stores the cap in force.
    /// </summary>
    private void MakeSafe()
    {
        var told = new List<string>();
        pref.MasterVolume = SafeVolume(pref.MasterVolume, nameof(PreferenceSave.MasterVolume), told);
        pref.MusicVolume = SafeVolume(pref.MusicVolume, nameof(PreferenceSave.MusicVolume), told);
        pref.SFXVolume = SafeVolume(pref.SFXVolume, nameof(PreferenceSave.SFXVolume), told);

        if ((uint)pref.QualitySetingsLast >= (uint)WindowSystem.QualityNames.Count)
        {
            // The level in force stays, as the window would keep it.
            int used = World.GetSystem<WindowSystem>()?.QualityLevel ?? WindowSystem.QualityNames.Count - 1;
            told.Add(nameof(PreferenceSave.QualitySetingsLast) + " " + pref.QualitySetingsLast + " -> " + used);
            pref.QualitySetingsLast = used;
        }

        var strings = World.GetSystem<StringTables>();
        int locales = strings?.Locales.Count ?? 0;
        if (pref.LastLanguage < 0 || (locales > 0 && pref.LastLanguage >= locales))
        {
            int used = Math.Max(0, strings?.SelectedLocaleIndex ?? 0);
            told.Add(nameof(PreferenceSave.LastLanguage) + " " + pref.LastLanguage + " -> " + used);
            pref.LastLanguage = used;
        }

        if (told.Count > 0)
            Log.Warning("Settings file " + FileName + " held values the game cannot use; it goes on with " + string.Join(", ", told) + ".");
    }

    private static float SafeVolume(float volume, string field, List<string> told)
    {
        if (volume is >= 0f and <= 1f) return volume;
        float used = float.IsNaN(volume) ? DefaultVolume : Math.Clamp(volume, 0f, 1f);
        told.Add(field + " " + volume.ToString(CultureInfo.InvariantCulture) + " -> " + used.ToString(CultureInfo.InvariantCulture));
        return used;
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
        // A level the window refuses (it says why) is not stored either: the one in force stays.
        var window = World.GetSystem<WindowSystem>();
        bool taken = window != null ? window.SetQualityLevel(i, applyExpensiveChanges: true) : (uint)i < (uint)WindowSystem.QualityNames.Count;
        if (!taken) return;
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
