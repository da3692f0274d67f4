using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// An object that ends at its first hit: it may give its owner an effect and leave an object
/// behind, then takes a blow no shield of a summon survives.
/// </summary>
public class InstantDie : Component
{
    public SceneObject? SpawnObject;

    /// <summary>Given to the owner at the hit.</summary>
    public StatusEffectBase? seb;

    public const float Blow = 9999f;

    private Health? _hp;

    protected override void OnStart()
    {
        _hp = GetComponent<Health>();
        if (_hp != null) _hp.act1 += Hit;
    }

    private void Hit(Collider2D? attacker)
    {
        if (seb != null && SkillMath.Owner(Object) is { } owner)
            owner.GetComponent<CharaBaseBehaviour>()?.AddEffect(seb);
        if (SpawnObject != null) GetComponent<PlayerRanged>()?.Shoots(SpawnObject);
        if (_hp.IsAlive()) _hp.TakeDamageHeightPierce(Blow, attacker);
    }
}
