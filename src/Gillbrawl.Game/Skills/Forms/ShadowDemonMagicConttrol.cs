using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Summons a devil carrying <see cref="Power"/> stacks of <see cref="USE"/>, and explodes the stacks this summoner applied, on command.</summary>
public class ShadowDemonMagicConttrol : Component
{
    public UltraStackEffect? USE;
    public SceneObject? SummonAndAddEffect;
    public int Power;

    /// <summary>The wait before the stacks go on the summoned devil.</summary>
    public const float StackDelay = 0.1f;

    private bool _reported;

    [Bindable]
    public void SummonDevilCreep()
    {
        var spawner = GetComponent<PlayerRanged>();
        if (spawner == null || SummonAndAddEffect == null)
        {
            SkillChecks.ReportOnce(this, ref _reported, "" + (spawner == null ? "no PlayerRanged on its object" : "SummonAndAddEffect is not set") + "; nothing is summoned.");
            return;
        }
        StartRoutine(AddStacks(spawner.Shootss(SummonAndAddEffect)));
    }

    private IEnumerator<Wait> AddStacks(SceneObject devil)
    {
        yield return Wait.Seconds(StackDelay);
        // A devil gone within the wait gets nothing.
        if (!devil.IsAlive() || devil.IsDestroying()) yield break;
        var fighter = devil.GetComponent<CharaBaseBehaviour>();
        var rec = fighter?.AddEffect(USE);
        if (rec == null) yield break;
        rec.Instancerirls = Object;
        if (rec.Float.Count > 1) rec.Float[1] = Power;
    }

    /// <summary>Every fighter's stacks applied by this summoner explode; others' stay.</summary>
    [Bindable]
    public void SetDevilExplosion()
    {
        if (USE == null) return;
        foreach (var fighter in World.Scan<CharaBaseBehaviour>())
        {
            var rec = fighter.FindEffect(USE);
            if (rec != null && rec.Instancerirls == Object && rec.effect is UltraStackEffect stacks) stacks.SetExplosion();
        }
    }
}
