using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Damage stacks gained whenever a watched fighter is about to be hit: the host's opponent at the
/// start and every combatant announced after it. Each such hit applies this effect to the player's
/// fighter, whose record stacks (<see cref="Reverse"/>: up, else down) and loses all its stacks
/// after <see cref="Cooldown"/> quiet seconds. F0 is the quiet timer, F1 the stacks; the damage
/// entry is found by its value and keeps its last value after the end.
/// </summary>
public class ConcecutiveDamageBonus : StatusEffectBase, IContentSelfCheck
{
    public float StackLimit = 10f;

    /// <summary>Percent of the level-scaled damage per stack.</summary>
    public float StackPower = 0.6f;

    /// <summary>Movement speed added per stack.</summary>
    public float MovemultiplierPerCharge;

    /// <summary>Quiet seconds after which every stack drops.</summary>
    public float Cooldown;

    /// <summary>An application adds a stack; clear, it takes one.</summary>
    public bool Reverse;

    /// <summary>Kept with the asset; nothing reads it.</summary>
    public bool PlayerOwner;

    // The healths this record listens to, so its end detaches from exactly those.
    private List<Health>? _watched;
    private Action<Collider2D?, float, Health>? _transfer;
    private Action<CharaBaseBehaviour>? _added;
    private bool _reported;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        // A copy made from a running copy starts with nothing of the original's.
        _watched = new List<Health>();
        _transfer = OnStackTransfert;
        _added = OnAddCharacter;
        Watch(CountingEffects.TargetHealth(Instancer));
        Instancer.GetComponent<CharacterAttribution>()?.DMGMultiplier.Add(0f);
        GameManager.OnAdd += _added;
    }

    private void Watch(Health? hp)
    {
        if (hp == null || _watched == null || _transfer == null) return;
        hp.STDel += _transfer;
        _watched.Add(hp);
    }

    /// <summary>A combatant entered the battle: its hits count too.</summary>
    public void OnAddCharacter(CharaBaseBehaviour cbb)
    {
        if (!cbb.IsAlive()) return;
        var hp = cbb.GetComponent<Health>();
        if (hp.IsAlive()) Watch(hp);
    }

    /// <summary>A watched fighter is about to be hit: the player's fighter gets an application of this effect.</summary>
    public void OnStackTransfert(Collider2D? c, float f, Health h)
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive() || !gm.player.IsAlive()) return;
        gm.player.AddEffect(this);
    }

    public override void OnStatusStack(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        if (!Usable(b)) return;
        var f = b.Float;
        f[1] = Math.Clamp(f[1], 0f, StackLimit);
        var ca = Instancer.GetComponent<CharacterAttribution>();
        if (ca != null)
        {
            if (f[1] < StackLimit) OwnedEntry.Replace(ca.DMGMultiplier, f[1] * StackPower / 100f, (f[1] + 1) * StackPower / 100f);
            ca.CalculateDMG();
        }
        var mv = Instancer.GetComponent<Movement>();
        if (mv != null) mv.CalcMovementSpeed = mv.MovementSpeed + MovemultiplierPerCharge * f[1];
        f[1] += Reverse ? 1 : -1;
        f[1] = Math.Clamp(f[1], 0f, StackLimit);
        EffectRecords.SetCounter(b, f[1]);
        f[0] = Cooldown;
        f[1] = Math.Clamp(f[1], 0f, StackLimit);
    }

    public override void OnStatusUpdate(SceneObject Instancer, StatusEffectRecive b)
    {
        if (!Usable(b)) return;
        var f = b.Float;
        f[1] = Math.Clamp(f[1], 0f, StackLimit);
        if (f[1] >= 1 && f[0] < 0)
        {
            var ca = Instancer.GetComponent<CharacterAttribution>();
            if (ca != null) OwnedEntry.Replace(ca.DMGMultiplier, f[1] * StackPower / 100f, 0f);
            f[1] = 0;
            EffectRecords.SetCounter(b, 0f);
            f[0] = Cooldown;
        }
        EffectRecords.SetBar(b, Cooldown, Cooldown - f[0]);
        f[0] -= Instancer.World!.Time.DeltaTime;
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
        if (_added != null) GameManager.OnAdd -= _added;
        var mv = Instancer.GetComponent<Movement>();
        if (mv != null) mv.CalcMovementSpeed = mv.MovementSpeed;
        if (_watched != null && _transfer != null)
        {
            for (int i = 0; i < _watched.Count; i++)
                if (_watched[i].IsAlive()) _watched[i].STDel -= _transfer;
            _watched.Clear();
        }
    }

    private bool Usable(StatusEffectRecive b)
    {
        if (b.Float.Count >= 2) return true;
        EffectRecords.ReportOnce(ref _reported, "ConcecutiveDamageBonus '" + Name + "': needs two values (timer, stacks); it does nothing.");
        return false;
    }

    public string? Validate() => OwnedEntry.NeedsValues(this, 2, "timer, stacks");
}

/// <summary>Look-ups the counting effects share.</summary>
internal static class CountingEffects
{
    /// <summary>
    /// The health of what the host's target holder (on the host, else the first below it: fish
    /// templates carry theirs on a part) points at; none without a holder, a target or a health there.
    /// </summary>
    public static Health? TargetHealth(SceneObject host)
    {
        var t = host.GetComponentInChildren<Targeted>();
        if (t == null || !t.HasTarget) return null;
        var hp = t.target!.Object.GetComponent<Health>();
        return hp.IsAlive() ? hp : null;
    }
}
