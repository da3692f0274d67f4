using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>Turns the strikes of the hitbox on its object into shield for a chosen health.</summary>
public class CovershieldWhenHit : Component
{
    /// <summary>Shield per strike, in multiples of the hitbox's damage.</summary>
    public float CoverPower = 10f;

    /// <summary>The health that receives the shield.</summary>
    public Health? hp;

    private DamageCollision? _box;

    protected override void OnStart()
    {
        _box = GetComponent<DamageCollision>();
        if (_box != null) _box.act += Cover;
    }

    private void Cover()
    {
        if (!Enabled || _box == null) return;
        hp?.CoverShieldWhenHaveShield(CoverPower * _box.Damage);
        Log.Info("Cover");
    }
}
