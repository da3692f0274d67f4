using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// A placed bomb: after its first <see cref="DelayBolehMeledak"/> seconds, a hitbox of another
/// fighter entering it plays "Explode" on the state machine below it (the clip does the rest).
/// </summary>
public class PlacedBomb : Component, IContactListener
{
    /// <summary>Kept with the template; nothing reads it.</summary>
    public float Delay = 2f;

    /// <summary>Seconds before anything can set it off.</summary>
    public float DelayBolehMeledak = 1f;

    public const string ExplodeState = "Explode";

    protected override void OnFrame() => DelayBolehMeledak -= Time.DeltaTime;

    void IContactListener.OnContactEnter(Collider2D other)
    {
        if (DelayBolehMeledak > 0) return;
        var otherBox = SkillMath.InParents<DamageCollision>(other.Object);
        if (otherBox == null) return;
        var otherOwner = otherBox.Owner.IsAlive() ? otherBox.Owner.Object : null;
        var mine = SkillMath.Owner(Object);
        var mineObject = mine != null ? mine.Object : null;
        if (ReferenceEquals(otherOwner, mineObject)) return;
        if (mineObject != null && ReferenceEquals(other.Object, mineObject)) return;
        GetComponentInChildren<Animator>()?.Play(ExplodeState);
    }
}
