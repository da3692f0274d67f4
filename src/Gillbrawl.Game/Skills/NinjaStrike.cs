using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// A repeating slash: whichever foreign fighter touches it when the countdown is out is struck,
/// with two slash objects at a random angle, and the countdown starts again. One victim per <see cref="Delay"/>.
/// </summary>
public class NinjaStrike : Component, IContactListener
{
    public float Damage = 100f;
    public float PercentOfOvverideDMG = 0.5f;
    public float Delay = 2f;
    public SceneObject? obje2;
    public SceneObject? obje;
    public DamageCollision? Overtide;
    public StatusEffectBase? Status;
    public Health? Owner;
    public bool DamageOvveride = true;

    /// <summary>Seconds until the next strike may land.</summary>
    public float D;

    private static readonly List<float> NoQuality = new();

    protected override void OnStart()
    {
        if (GetComponent<CharaBaseBehaviour>() != null) Owner = GetComponent<Health>();
        if (!DamageOvveride) return;
        var box = GetComponent<DamageCollision>();
        if (box != null)
        {
            Owner = box.Owner;
            Overtide = box.Overtide;
        }
        if (Overtide != null) Damage = Overtide.Damage * PercentOfOvverideDMG;
        else if (Owner.IsAlive() && Owner.GetComponent<DamageCollision>() is { } ownerBox) Damage = ownerBox.Damage * PercentOfOvverideDMG;
    }

    protected override void OnFrame() => D -= Time.DeltaTime;

    void IContactListener.OnContactStay(Collider2D other)
    {
        if (D > 0) return;
        var hp = other.GetComponent<Health>();
        if (hp == null || ReferenceEquals(hp, Owner)) return;
        float angle = Random.Range(0, 360);
        var at = other.Transform.Position;
        if (obje != null) Instantiate(obje, at, angle);
        if (obje2 != null) Instantiate(obje2, at, angle);
        hp.TakeDamage(Damage, Owner.IsAlive() ? Owner.GetComponent<Collider2D>() : null);
        if (Status != null && other.GetComponent<CharaBaseBehaviour>() is { } host)
        {
            var boxOwner = GetComponent<DamageCollision>()?.Owner;
            if (!ReferenceEquals(hp, boxOwner)) host.AddEffect(Status, NoQuality);
        }
        D = Delay;
    }
}
