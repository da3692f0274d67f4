using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Each hit of <see cref="CLD"/> summons <see cref="SpawnObject"/> with <see cref="Chance"/> percent.</summary>
public class ChanceSummonCreep : Component
{
    public float Chance = 5f;
    public DamageCollision? CLD;
    public SceneObject? SpawnObject;
    public PlayerRanged? PG;

    protected override void OnStart()
    {
        if (CLD != null) CLD.act += OnHit;
    }

    public void OnHit()
    {
        if (Random.Value > (100f - Chance) / 100f && PG.IsAlive() && SpawnObject != null) PG.Shoots(SpawnObject);
    }
}
