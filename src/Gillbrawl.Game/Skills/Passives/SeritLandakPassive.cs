using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// A counter-strike once the damage taken since the last one reaches
/// <see cref="PercentAtk"/> x attack (a plain factor) + <see cref="PercentHP"/> % of base health +
/// <see cref="PercentShield"/> % of base shield, at most once per <see cref="Cooldown"/>.
/// </summary>
public class SeritLandakPassive : Component
{
    public float PercentAtk = 3f;
    public float PercentHP;
    public float PercentShield;
    public float Cooldown = 2f;
    public CharacterAttribution? ca;
    public Health? hp;
    public Animator? anim;
    public string treegar = "";

    /// <summary>Spawned through the fighter's spawner instead of the trigger, when set.</summary>
    public SceneObject? SpawnObject;

    public float TakenDamage;

    /// <summary>Game time before which no counter-strike comes.</summary>
    public float LastStrike;

    protected override void OnStart()
    {
        ca ??= SkillMath.InParents<CharacterAttribution>(Object);
        hp ??= SkillMath.InParents<Health>(Object);
        if (hp != null) hp.Sutiruko += OnDamage;
    }

    // Counted during the cool-down too.
    private void OnDamage(Collider2D? attacker, float f) => TakenDamage += f;

    protected override void OnFrame()
    {
        if (ca == null || hp == null || Time.Time <= LastStrike) return;
        float need = ca.BaseDMG * PercentAtk + ca.BaseHP * PercentHP / 100f + ca.BaseShield * PercentShield / 100f;
        if (TakenDamage < need) return;
        if (SpawnObject == null) anim?.SetTrigger(treegar);
        else SkillMath.InParents<PlayerRanged>(Object)?.Shoots(SpawnObject);
        TakenDamage = 0;
        LastStrike = Time.Time + Cooldown;
    }
}
