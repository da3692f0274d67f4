using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Keeps the animator's "ShieldBroken" on while the shield is 0; the first time it breaks, spawns and sets "Enrage".</summary>
public class ShieldBrokenAnimator : Component, Gillbrawl.Engine.Content.IContentSelfCheck
{
    public bool ShieldBrokenS;

    /// <summary>The spawner entry made at the break; 0 and below spawn nothing.</summary>
    public int SpawnObject = -1;

    public SceneObject? SubSpawn;
    public Animator? anm;
    public Health? hlt;

    protected override void OnFrame()
    {
        if (!anm.IsAlive()) anm = SkillMath.InParents<Animator>(Object);
        if (!hlt.IsAlive()) hlt = SkillMath.InParents<Health>(Object);
        if (hlt == null) return;
        bool broken = hlt.CurrentShield <= 0;
        anm?.SetBool("ShieldBroken", broken);
        if (!broken || ShieldBrokenS) return;
        var spawner = SkillMath.InParents<PlayerRanged>(Object);
        if (SpawnObject > 0 && spawner != null) spawner.StartRoutine(spawner.Shoot(SpawnObject));
        if (SubSpawn != null) spawner?.Shoots(SubSpawn);
        anm?.SetTrigger("Enrage");
        ShieldBrokenS = true;
    }

    // Index 0 and below spawn nothing, so only a positive index must name an entry.
    public string? Validate() => SpawnObject <= 0 ? null : SpawnerEntries.Check(this, SkillMath.InParents<PlayerRanged>(Object), "SpawnObject", SpawnObject, false);
}
