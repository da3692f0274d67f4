using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

// Play stamina: its file, the minute clock refills and the countdown shown.
public partial class BattleKampung
{
    // ---- stamina -------------------------------------------------------------------------------

    /// <summary>Spends one stamina; spending from the maximum starts the refill wait.</summary>
    public void ConsumeStamina()
    {
        if (Hakku == HakPermainan) NextHakReload = ToTalTime + RefillMinutes;
        Hakku = Math.Clamp(Hakku - 1, 0, HakPermainan);
    }

    /// <summary>Adds one stamina, up to the maximum; nothing is saved.</summary>
    [Bindable]
    public void AddStamina() => Hakku = Math.Clamp(Hakku + 1, 0, HakPermainan);

    /// <summary>
    /// Refills by the clock: one at the refill minute, and 1 + 10 per overdue minute (so the
    /// maximum) when a refill is a minute or more late.
    /// </summary>
    public void RegenerateHak()
    {
        if (Hakku >= HakPermainan) return;
        // The minute clock steps back at a month's end and at the year's turn: a refill minute
        // further ahead than one wait was set before that and would hold the refill back.
        if (NextHakReload - ToTalTime > RefillMinutes) NextHakReload = ToTalTime + RefillMinutes;
        float a = (NextHakReload - ToTalTime) * 10f;
        if (a > 0) return;
        float steps = 1f + MathF.Floor(-a);
        Hakku = steps >= HakPermainan - Hakku ? HakPermainan : Hakku + (int)steps;
        NextHakReload = ToTalTime + RefillMinutes;
    }

    /// <summary>The minute clock of a (minute, hour, day, month) quadruple.</summary>
    public static float KalkulasiWaktu(float[] Waktus) => Waktus[3] * 43200f + Waktus[2] * 1440f + Waktus[0] + Waktus[1] * 60f;

    /// <summary>Copies the page into the settings record and writes [refill minute, current, maximum] to the stamina file.</summary>
    public void SaveGame(float StaminaCharge, float CurrentStamina, float MaxStamina)
    {
        var settings = Settings();
        if (settings != null) settings.LastRow = Row;
        if (!HasDataFolder()) return;
        GameFiles.Store(World).Save(FileName, new[] { StaminaCharge, CurrentStamina, MaxStamina });
    }

    /// <summary>
    /// The stamina file's three values; null when it is missing, empty with no last good copy
    /// beside it, or damaged or holding values stamina cannot take (then it is set aside and
    /// reported). An empty file next to a good copy is a save cut short: the copy is put back and
    /// used, as for any damaged save, so the empty file never becomes the copy. When a file is
    /// there the page is first set to the settings record's last one.
    /// </summary>
    public float[]? LoadGame()
    {
        if (!HasDataFolder()) return null;
        var store = GameFiles.Store(World);
        if (!store.Exists(FileName)) return null;
        Row = Settings()?.LastRow ?? Row;
        if (IsEmptyWithoutCopy(store))
        {
            Log.Warning("Stamina file " + FileName + " is empty and has no last good copy; stamina starts from the defaults.");
            return null;
        }
        if (!store.TryLoad<float[]>(FileName, out var values)) return null;
        string? problem = StaminaProblem(values);
        if (problem == null) return values;
        store.SetAsideBadValues(FileName, problem);
        return null;
    }

    // A save of the file not yet on disk is never empty (the load reads its bytes); otherwise the disk says.
    private static bool IsEmptyWithoutCopy(SaveStore store)
    {
        if (store.HoldsUnwritten(FileName)) return false;
        var path = store.PathOf(FileName);
        var file = new FileInfo(path);
        return file.Exists && file.Length == 0 && file.LinkTarget == null && !File.Exists(path + SaveStore.BackupSuffix);
    }

    private bool _warnedNoFolder;

    // A world without a data folder (a test host, a tool) plays with the defaults and saves nothing.
    private bool HasDataFolder()
    {
        if (!string.IsNullOrEmpty(World.DataFolder)) return true;
        if (!_warnedNoFolder) Log.Error("Village menu: the world has no data folder, so stamina is neither read nor saved.");
        _warnedNoFolder = true;
        return false;
    }

    /// <summary>Why a stamina file's values cannot be used, or null when they can.</summary>
    public static string? StaminaProblem(float[] values)
    {
        if (values.Length != 3) return "it holds " + values.Length + " values, not 3 (refill minute, stamina, maximum)";
        for (int i = 0; i < 3; i++)
            if (!float.IsFinite(values[i])) return "value " + i + " is not a finite number";
        if (values[2] < 1 || values[2] >= MaxStaminaLimit + 1) return "the maximum " + Text.Invariant(values[2]) + " is not from 1 to " + MaxStaminaLimit;
        int max = (int)values[2];
        if (values[1] < 0 || (int)values[1] > max) return "the stamina " + Text.Invariant(values[1]) + " is not from 0 to the maximum " + max;
        if (values[0] < 0) return "the refill minute " + Text.Invariant(values[0]) + " is below 0";
        return null;
    }
}
