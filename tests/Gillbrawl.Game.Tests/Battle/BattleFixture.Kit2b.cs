using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

// Passives, forms and looks: a state machine with the parameters they write, and a few short cuts.
public sealed partial class BattleFixture
{
    /// <summary>The fixture's state machine plus the parameters of the passives, forms and looks ("Close", "Endure", "FormState" ...).</summary>
    public static readonly AnimatorController FormsAnimator = MakeFormsAnimator("Fighter Forms");

    /// <summary>A second controller of the same shape under another name, for controller swaps.</summary>
    public static AnimatorController FormsAnimatorNamed(string name) => MakeFormsAnimator(name);

    private static AnimatorController MakeFormsAnimator(string name)
    {
        var src = FighterAnimator;
        var c = new AnimatorController { Name = name, Layers = src.Layers, Parameters = new List<AnimatorParameter>(src.Parameters) };
        foreach (var t in new[] { "Endure", "Enrage", "Ultimate", "Blink", "Counter" })
            c.Parameters.Add(new AnimatorParameter { Name = t, Kind = AnimatorParameterKind.Trigger });
        foreach (var b in new[] { "Close", "ShieldBroken", "Phase2", "Mainstrubable" })
            c.Parameters.Add(new AnimatorParameter { Name = b, Kind = AnimatorParameterKind.Bool });
        c.Parameters.Add(new AnimatorParameter { Name = "FormState", Kind = AnimatorParameterKind.Int });
        return c;
    }

    /// <summary>A fighter template of <typeparamref name="T"/> on <see cref="FormsAnimator"/>.</summary>
    public static SceneObject FormsFighter<T>(string name, float maxHP = 1000, float maxShield = 1000, int level = 1) where T : CharaBaseBehaviour, new()
    {
        var root = Fighter<T>(name, new FighterStats { LV = level, AtkDamage = 100, MaxHP = maxHP, MaxShield = maxShield });
        root.GetComponent<Animator>()!.Controller = FormsAnimator;
        // The figures as given: the level pass would work out its own.
        root.GetComponent<CharacterAttribution>()!.NoChange = true;
        var h = root.GetComponent<Health>()!;
        h.MaxHP = maxHP;
        h.MaxShield = maxShield;
        return root;
    }

    /// <summary>Puts a started fighter's health and shield where a test wants them.</summary>
    public static Health SetHealth(SceneObject fighter, float hp, float shield, float? maxHP = null, float? maxShield = null)
    {
        var h = fighter.GetComponent<Health>()!;
        if (maxHP != null) h.MaxHP = maxHP.Value;
        if (maxShield != null) h.MaxShield = maxShield.Value;
        h.CurrentHP = hp;
        h.CurrentShield = shield;
        return h;
    }

    /// <summary>The copy of <paramref name="template"/> started at <paramref name="x"/>, 0.</summary>
    public SceneObject SpawnAt(SceneObject template, float x) => Spawn(template, new Vector3(x, 0, 0));
}

public sealed partial class BattleFixture
{
    /// <summary>A record placed in a template's list, as the content file writes it: the asset itself, its values and time.</summary>
    public static StatusEffectRecive PlacedRecord(StatusEffectBase asset, float duration, params float[] values)
    {
        var rec = (StatusEffectRecive)Activator.CreateInstance(typeof(StatusEffectRecive), nonPublic: true)!;
        rec.effect = asset;
        rec.UpdateDuration = duration;
        rec.Float.AddRange(values);
        return rec;
    }

    /// <summary>One frame with <paramref name="key"/> tapped.</summary>
    public void Tap(Engine.Input.Key key)
    {
        Host.Input.Tap(key);
        Step();
    }
}
