using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Fighters held by its damage zone are animated faster; let go, at normal speed again.</summary>
public class MoveToCenter : Component
{
    public ImpulseDamage? id;
    public float MovementSpeed = 6f;

    protected override void OnStart()
    {
        // A content file cannot set the zone ("id" is the format's own key): then it is the zone on this object.
        id ??= GetComponent<ImpulseDamage>();
        if (id == null) return;
        id.OnRememberCollider += Held;
        id.OnForgetCollider += LetGo;
    }

    private void Held(Collider2D c) => SetSpeed(c, MovementSpeed);

    private void LetGo(Collider2D c) => SetSpeed(c, 1f);

    private static void SetSpeed(Collider2D c, float speed)
    {
        if (c.IsAlive() && c.GetComponent<Animator>() is { } anim) anim.Speed = speed;
    }
}
