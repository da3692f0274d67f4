using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>An object that breaks at the first hit it takes: its health's only hit handler takes it all.</summary>
public class DestroyOnHit : Component
{
    /// <summary>Times the maximum health taken at a hit.</summary>
    public float PercemtageOnHited = 10.1f;

    private Health? _hp;

    protected override void OnStart()
    {
        _hp = GetComponent<Health>();
        // Replaces the list: nothing else hears this health's hits.
        if (_hp != null) _hp.act1 = GameEvent<Collider2D?>.Of(Hit);
    }

    private void Hit(Collider2D? attacker)
    {
        if (_hp.IsAlive()) _hp.TakeDamageHeightPierce(_hp.MaxHP * PercemtageOnHited, GetComponent<Collider2D>());
    }
}
