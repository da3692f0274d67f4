using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Thorns: a share of every hit the host takes goes to the opponent's main fighter, credited to
/// the attacker's collider, through damage that raises no events (two such fighters never answer
/// each other). A second application refreshes it.
/// </summary>
public class DMGReturn : StatusEffectBase
{
    /// <summary>Percent of each incoming hit dealt to the opponent.</summary>
    public float PercentOfDamage = 40f;

    /// <summary>The host's child that carries the visual; empty: the host itself.</summary>
    public string BoneName = "";

    /// <summary>Visual attached to the record.</summary>
    public SceneObject? par;

    /// <summary>The host, remembered at the start.</summary>
    public SceneObject? Des;

    private Action<Collider2D?, float>? _handler;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        var hp = Instancer.GetComponent<Health>();
        _handler ??= ReturnDamage;
        if (hp != null) hp.Sutiruko += _handler;
        if (par != null) EffectRecords.AttachVisual(b, par, Separ(Instancer.Transform));
        // Also without a visual: the effect returns damage whatever it looks like.
        Des = Instancer;
    }

    /// <summary>The child named <see cref="BoneName"/> of <paramref name="BaseReference"/>, else <paramref name="BaseReference"/> itself.</summary>
    public Transform Separ(Transform BaseReference)
    {
        if (string.IsNullOrEmpty(BoneName)) return BaseReference;
        var children = BaseReference.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Object.Name == BoneName) return children[i];
        return BaseReference;
    }

    /// <summary>The handler on the host's incoming hits.</summary>
    public void ReturnDamage(Collider2D? Col, float dmg)
    {
        if (!Des.IsAlive()) return;
        var own = Des.GetComponent<Health>();
        if (own == null) return;
        GetTarget(own)?.TakeDamageMejing(PercentOfDamage / 100f * dmg, Col);
    }

    /// <summary>The opponent's health (none while the opponent is absent).</summary>
    public Health? GetTarget(Health TargetActor) => EffectRecords.Opponent(TargetActor);

    public override void OnStatusStack(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus) => EffectRecords.Refresh(b);

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
        var hp = Instancer.GetComponent<Health>();
        if (hp != null && _handler != null) hp.Sutiruko -= _handler;
        if (b.String.Count > 0) EffectRecords.DetachVisual(b);
    }
}
