using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A passive that arms itself over the asset's first value in seconds (F0 counts down) and
/// bursts when the armed fighter is hit: an <see cref="Impact"/> at the fighter, owned by it, so
/// it strikes the attackers. Every hit (armed or not) and every automatic restart replaces the
/// record with a fresh one that arms from the start; the replaced one ends.
/// </summary>
public class BettaMimmosaPassive : StatusEffectBase, IContentSelfCheck
{
    /// <summary>The burst made when an armed fighter is hit.</summary>
    public SceneObject? Impact;

    /// <summary>Burst only on a hit that breaks the shield; an armed fighter's health is protected while it has shield.</summary>
    public bool KembangKuningBehaviour;

    /// <summary>Hits do not set off the burst.</summary>
    public bool DisableExplodeHit;

    /// <summary>The armed passive restarts by itself.</summary>
    public bool AutoExplode;

    /// <summary>Visual under the fighter while armed.</summary>
    public SceneObject? Par;

    /// <summary>Icon colour while armed.</summary>
    public Color ApliedColor = Color.White;

    /// <summary>The record, when the host is the player's fighter (per record).</summary>
    public StatusEffectRecive? PlayerSideStriked;

    /// <summary>The record, when the host is an enemy fighter (per record).</summary>
    public StatusEffectRecive? EnemySideStriked;

    /// <summary>The armed visual (per record).</summary>
    public SceneObject? SpawnedOBJ;

    /// <summary>The passive has burst (per record).</summary>
    public bool End;

    /// <summary>F0 at or below this: armed.</summary>
    public const float Armed = 0.1f;

    private Health? _hp;
    private Action<Collider2D?, float, Health>? _disturb;
    private bool _reported;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        // A fresh record starts with nothing of the copy it was made from.
        End = false;
        SpawnedOBJ = null;
        PlayerSideStriked = null;
        EnemySideStriked = null;
        _disturb = Distrub;
        _hp = Instancer.GetComponent<Health>();
        if (_hp != null) _hp.STDel += _disturb;
        if (Instancer.GetComponent<PlayerBehaviour>() != null) PlayerSideStriked = b;
        else if (Instancer.GetComponent<EnemyBehaviour>() != null) EnemySideStriked = b;
    }

    private static bool IsArmed(StatusEffectRecive? r) => r != null && r.Float.Count > 0 && r.Float[0] <= Armed;

    public override void OnStatusUpdate(SceneObject Instancer, StatusEffectRecive b)
    {
        if (b.Float.Count < 1)
        {
            EffectRecords.ReportOnce(ref _reported, "BettaMimmosaPassive '" + Name + "': needs a first value (the arming time); it does nothing.");
            return;
        }
        var f = b.Float;
        // Protected once armed: the count-down stops at the arming mark, so the test is that mark.
        if (!AutoExplode && KembangKuningBehaviour && _hp != null) _hp.BlockIncomingPierceDamage = f[0] <= Armed;
        var image = EffectRecords.IconImage(b);
        if (f[0] > Armed)
        {
            if (image != null) image.Color = colmul;
            f[0] -= Instancer.World!.Time.DeltaTime;
            EffectRecords.SetBar(b, EffectRecords.FirstValue(this), f[0]);
            return;
        }
        if (!SpawnedOBJ.IsAlive() && !End && Par != null) SpawnedOBJ = Instancer.World!.Instantiate(Par, Instancer.Transform);
        if (image != null) image.Color = ApliedColor;
        if (!AutoExplode) return;
        if (_hp.IsAlive() && _disturb != null) _hp.STDel -= _disturb;
        Instancer.GetComponent<CharaBaseBehaviour>()?.AddEffectNoStacks(this);
        DestroyVisual();
        b.UpdateDuration = 0;
    }

    private void DestroyVisual()
    {
        var v = SpawnedOBJ;
        SpawnedOBJ = null;
        if (v.IsAlive() && !v.IsDestroying()) v.World?.Destroy(v);
    }

    /// <summary>The host is about to be hit by <paramref name="DMG"/>: the burst when armed, and the record replaced.</summary>
    public void Distrub(Collider2D? other, float DMG, Health contact)
    {
        var b = ser;
        if (DisableExplodeHit || b == null || b.HasEnded || !contact.IsAlive()) return;
        if (KembangKuningBehaviour && !(contact.CurrentShield > 0 && contact.CurrentShield - DMG <= 0)) return;
        DestroyVisual();
        var struck = contact.Object;
        if (struck.GetComponent<PlayerBehaviour>() != null) Burst(PlayerSideStriked, contact);
        else if (struck.GetComponent<EnemyBehaviour>() != null) Burst(EnemySideStriked, contact);
        End = true;
        if (_disturb != null) contact.STDel -= _disturb;
        // Replaced: this record ends, the fresh one arms from the start.
        b.UpdateDuration = 0;
        struck.GetComponent<CharaBaseBehaviour>()?.AddEffectNoStacks(this);
    }

    private void Burst(StatusEffectRecive? side, Health contact)
    {
        if (!IsArmed(side) || Impact == null) return;
        var made = contact.World.Instantiate(Impact, contact.Transform.Position, 0f);
        var box = made.GetComponent<DamageCollision>();
        if (box != null) box.Owner = contact;
        side!.UpdateDuration = 0;
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
        // A record that ends by its time also lets go of the host's hits and its visual.
        if (_hp.IsAlive() && _disturb != null) _hp.STDel -= _disturb;
        if (!AutoExplode && KembangKuningBehaviour && _hp.IsAlive() && Instancer.GetComponent<CharaBaseBehaviour>()?.FindEffect(this) == null)
            _hp.BlockIncomingPierceDamage = false;
        DestroyVisual();
        _hp = null;
    }

    public string? Validate() => Floats.Count < 1 ? "Floats: BettaMimmosaPassive needs a first value (the arming time)" : null;
}
