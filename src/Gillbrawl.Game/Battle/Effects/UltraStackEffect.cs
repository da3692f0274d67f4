using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>One explosion tier of <see cref="UltraStackEffect"/>.</summary>
public sealed class DeathStack
{
    /// <summary>The tier applies above this many stacks.</summary>
    public float Minimal = 4f;

    /// <summary>Added to the damage factor for the explosion.</summary>
    public float BaseDamageIncrease;

    /// <summary>Objects created at the explosion, credited to the applier.</summary>
    public List<SceneObject> SpawnObject = new();
}

/// <summary>
/// Stacks that explode: every application moves F1 (<see cref="Reverse"/>: up, else down) and
/// sets the fuse F0 to <see cref="Cooldown"/>; once the fuse has burnt below 0 with a stack or
/// more, the host takes the applier's damage x stacks x <see cref="BaseDamage"/> (raised by the
/// first tier whose <see cref="DeathStack.Minimal"/> the stacks pass, which also creates its
/// objects for the applier) and the record ends. Without its applier the record ends at once.
/// </summary>
public class UltraStackEffect : StatusEffectBase, IContentSelfCheck
{
    /// <summary>Explosion tiers, tried in order.</summary>
    public List<DeathStack> StackPower = new();

    /// <summary>Damage factor per stack.</summary>
    public float BaseDamage = 0.2f;

    /// <summary>Seconds after the last stack before the explosion.</summary>
    public float Cooldown;

    /// <summary>An application adds a stack; clear, it takes one.</summary>
    public bool Reverse;

    /// <summary>After an explosion the fuse is not set back to <see cref="Cooldown"/>.</summary>
    public bool bwk;

    private bool _reported, _reportedPart;
    private readonly List<CreepBehaviour> _creeps = new();
    private readonly List<Targeted> _targets = new();

    public override void OnStatusStack(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        if (!Usable(b)) return;
        b.Float[1] += Reverse ? 1 : -1;
        if (b.GeneratedUI.IsAlive()) EffectRecords.SetCounter(b, b.Float[1]);
        b.Float[0] = Cooldown;
    }

    public override void OnStatusUpdate(SceneObject Instancer, StatusEffectRecive b)
    {
        if (!b.Instancerirls.IsAlive())
        {
            // Ends in this same tick; its end does nothing.
            b.UpdateDuration = 0;
            return;
        }
        if (!Usable(b)) return;
        var f = b.Float;
        if (f[1] >= 1 && f[0] < 0)
        {
            if (b.GeneratedUI1.IsAlive()) EffectRecords.SetCounter(b, f[1]);
            SetExplosion();
            f[1] = 0;
            if (!bwk) f[0] = Cooldown;
        }
        if (b.GeneratedUI.IsAlive()) EffectRecords.SetBar(b, Cooldown, Cooldown - f[0]);
        f[0] -= Instancer.World!.Time.DeltaTime;
    }

    /// <summary>The explosion of the running copy: the tier's objects, the damage, then the record ends in this frame's count-down.</summary>
    public void SetExplosion()
    {
        var b = ser;
        var host = GlobaCer;
        if (b == null || !host.IsAlive() || !Usable(b)) return;
        var applier = b.Instancerirls;
        if (!applier.IsAlive())
        {
            b.UpdateDuration = 0;
            return;
        }
        float stacks = b.Float[1];
        var applierHp = applier.GetComponent<Health>();
        var applierTarget = applier.GetComponent<Targeted>();
        for (int t = 0; t < StackPower.Count; t++)
        {
            var tier = StackPower[t];
            if (tier == null || !(tier.Minimal < stacks)) continue;
            BaseDamage += tier.BaseDamageIncrease;
            for (int s = 0; s < tier.SpawnObject.Count; s++)
            {
                var template = tier.SpawnObject[s];
                if (template != null) Spawn(host, template, applier, applierHp, applierTarget);
            }
            break;
        }
        var stats = applier.GetComponent<CharacterAttribution>();
        if (stats == null) MissingPart(applier, "CharacterAttribution", "no damage is dealt");
        else host.hp?.TakeDamage(stats.BaseDMG * stacks * BaseDamage, applier.GetComponent<Collider2D>());
        b.UpdateDuration = 0;
    }

    private void Spawn(CharaBaseBehaviour host, SceneObject template, SceneObject applier, Health? applierHp, Targeted? applierTarget)
    {
        var made = host.World.Instantiate(template, host.Transform);
        var box = made.GetComponent<DamageCollision>();
        if (box != null)
        {
            if (applierHp != null) box.Owner = applierHp;
            else MissingPart(applier, "Health", "what the explosion makes is owned by nobody");
        }
        made.Transform.SetParent(null, keepWorld: true);
        var fighter = applier.GetComponent<CharaBaseBehaviour>();
        _creeps.Clear();
        applier.GetComponentsInChildren(_creeps, includeInactive: true);
        for (int i = 0; i < _creeps.Count; i++) _creeps[i].owener = fighter;
        _creeps.Clear();
        _targets.Clear();
        made.GetComponentsInChildren(_targets, includeInactive: true);
        if (_targets.Count > 0)
        {
            if (applierTarget == null) MissingPart(applier, "Targeted", "the made objects' targets stay unset");
            else
                for (int i = 0; i < _targets.Count; i++) _targets[i].target = applierTarget.target;
        }
        _targets.Clear();
    }

    private void MissingPart(SceneObject applier, string part, string consequence)
    {
        if (_reportedPart) return;
        _reportedPart = true;
        Log.Error("UltraStackEffect '" + Name + "': its applier '" + applier.Name + "' has no " + part + "; " + consequence + ".");
    }

    private bool Usable(StatusEffectRecive b)
    {
        if (b.Float.Count >= 2) return true;
        EffectRecords.ReportOnce(ref _reported, "UltraStackEffect '" + Name + "': needs two values (fuse, stacks); it does nothing.");
        return false;
    }

    public string? Validate() => OwnedEntry.NeedsValues(this, 2, "fuse, stacks");
}
