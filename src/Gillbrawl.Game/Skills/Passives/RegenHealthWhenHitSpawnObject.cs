using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>A hit that touches the fighter during invincibility heals <see cref="DC"/> by <see cref="HealthPercent"/> percent and spawns entry <see cref="SpawnIndex"/> of the spawner on its object.</summary>
public class RegenHealthWhenHitSpawnObject : Component, Gillbrawl.Engine.Content.IContentSelfCheck
{
    public Health? DC;
    public int SpawnIndex;
    public float HealthPercent = 1.5f;

    private bool _reported;

    protected override void OnStart()
    {
        var cover = GetComponent<CoverShieldWhenHited>();
        if (cover == null)
        {
            SkillChecks.ReportOnce(this, ref _reported, "no CoverShieldWhenHited on its object; it never answers.");
            return;
        }
        cover.HitedEvent += OnHited;
    }

    private void OnHited(Collider2D? by)
    {
        if (DC.IsAlive()) DC.Heal(HealthPercent / 100f * DC.MaxHP);
        var spawner = GetComponent<PlayerRanged>();
        // The spawner reports an index outside its list itself.
        if (spawner != null) spawner.StartRoutine(spawner.Shoot(SpawnIndex));
        else SkillChecks.ReportOnce(this, ref _reported, "no PlayerRanged on its object; nothing is spawned.");
    }

    public string? Validate() =>
        SkillChecks.NeedsOnObject<CoverShieldWhenHited>(this, "its hits during invincibility are what it answers")
        ?? SkillChecks.NeedsOnObject<PlayerRanged>(this, "it spawns through that spawner")
        ?? SpawnerEntries.Check(this, GetComponent<PlayerRanged>(), "SpawnIndex", SpawnIndex, false);
}
