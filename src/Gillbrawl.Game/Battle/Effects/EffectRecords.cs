using System.Globalization;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// What every status effect of the catalogue shares: the strength of an application, the
/// refresh, the record's world bar, icon image and counter text (found once per record), the
/// record's own visual and the opponent lookup.
/// </summary>
public static class EffectRecords
{
    // Names of tagged visuals: unique for the run, so no two records ever share one.
    private static long _visualSerial;

    /// <summary>The strength of an application: the first quality value, else 1.</summary>
    public static float Strength(IReadOnlyList<float>? Gus) => Gus != null && Gus.Count > 0 ? Gus[0] : 1f;

    /// <summary>The record runs its whole time again.</summary>
    public static void Refresh(StatusEffectRecive b) => b.UpdateDuration = b.effect.Duration;

    private static void FindParts(StatusEffectRecive b)
    {
        if (b.PartsFound) return;
        b.PartsFound = true;
        var ui = b.GeneratedUI;
        if (ui.IsAlive())
        {
            b.IconImage = ui.GetComponent<Image>();
            b.Bar = ui.GetComponentInChildren<Slider>(includeInactive: true);
        }
        var hud = b.GeneratedUI1;
        if (hud.IsAlive()) b.Counter = hud.GetComponentInChildren<Text>(includeInactive: true);
    }

    /// <summary>The slider of the record's world icon, or none.</summary>
    public static Slider? WorldBar(StatusEffectRecive b)
    {
        FindParts(b);
        return b.Bar.IsAlive() ? b.Bar : null;
    }

    /// <summary>The image of the record's world icon, or none.</summary>
    public static Image? IconImage(StatusEffectRecive b)
    {
        FindParts(b);
        return b.IconImage.IsAlive() ? b.IconImage : null;
    }

    /// <summary>The first text on the record's HUD icon, or none.</summary>
    public static Text? CounterText(StatusEffectRecive b)
    {
        FindParts(b);
        return b.Counter.IsAlive() ? b.Counter : null;
    }

    /// <summary>Sets the world bar's maximum and value (when the record has one).</summary>
    public static void SetBar(StatusEffectRecive b, float max, float value)
    {
        var bar = WorldBar(b);
        if (bar == null) return;
        bar.MaxValue = max;
        bar.Value = value;
    }

    /// <summary>Shows a number in the counter text (when the record has one).</summary>
    public static void SetCounter(StatusEffectRecive b, float value) => CounterText(b)?.SetNumber(value);

    /// <summary>The asset's first value (the meter's maximum); 0 without one.</summary>
    public static float FirstValue(StatusEffectBase effect) => effect.Floats.Count > 0 ? effect.Floats[0] : 0f;

    /// <summary>
    /// Attaches a visual to the record: a unique name is appended to its texts, and a copy of
    /// <paramref name="template"/> under <paramref name="parent"/> takes the record's first text
    /// as its name. The record keeps the copy and destroys exactly that one at its end.
    /// </summary>
    public static SceneObject? AttachVisual(StatusEffectRecive b, SceneObject? template, Transform parent)
    {
        b.String.Add((++_visualSerial).ToString(CultureInfo.InvariantCulture));
        if (template == null) return null;
        var host = b.effect.GlobaCer;
        if (!host.IsAlive()) return null;
        var visual = host.World.Instantiate(template, parent);
        visual.Name = b.String[0];
        b.Visual = visual;
        return visual;
    }

    /// <summary>Destroys the record's own visual, when it still exists.</summary>
    public static void DetachVisual(StatusEffectRecive b)
    {
        var v = b.Visual;
        b.Visual = null;
        if (v.IsAlive() && !v.IsDestroying()) v.World?.Destroy(v);
    }

    /// <summary>
    /// The opponent's health: the enemy's for the player's fighter, the player's for anyone else
    /// (so a player's creep gets its own side). None while that fighter is absent (between the
    /// rounds of a team battle, or without a controller).
    /// </summary>
    public static Health? Opponent(Health? TargetActor)
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive() || !TargetActor.IsAlive()) return null;
        CharaBaseBehaviour? other = TargetActor.GetComponent<PlayerBehaviour>() != null ? gm.enemy : gm.player;
        if (!other.IsAlive()) return null;
        var h = other.hp.IsAlive() ? other.hp : other.GetComponent<Health>();
        return h.IsAlive() ? h : null;
    }

    /// <summary>Sets <see cref="Targeted.Disabled"/> on every target holder of <paramref name="o"/>.</summary>
    public static void DisableTargets(SceneObject o, bool disabled)
    {
        var list = ScratchTargets;
        list.Clear();
        o.GetComponents(list);
        for (int i = 0; i < list.Count; i++) list[i].Disabled = disabled;
        list.Clear();
    }

    [ThreadStatic] private static List<Targeted>? _scratchTargets;

    private static List<Targeted> ScratchTargets => _scratchTargets ??= new List<Targeted>();

    /// <summary>Reports a designer fault once per copy (the flag lives on the caller).</summary>
    public static void ReportOnce(ref bool reported, string message)
    {
        if (reported) return;
        reported = true;
        Log.Error(message);
    }
}
