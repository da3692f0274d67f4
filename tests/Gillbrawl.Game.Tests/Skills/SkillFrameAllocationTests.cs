/*
 * Measures that many skill components together allocate no managed memory once they have settled.
 * Twenty objects each carry the same set of modifiers, appliers and strikes on top of the enemy,
 * and a warm-up lets the one-time work finish before counting starts. The limits are set so that
 * nothing new falls due during the measured frames. The closing assertions confirm that the parts
 * were really at work, since idle ones would allocate nothing either.
 */
using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class SkillFrameAllocationTests
{
    [Fact]
    public void Steady_frames_of_modifiers_appliers_and_spent_strikes_allocate_nothing()
    {
        using var f = new BattleFixture();
        // Health of ten million keeps both fighters alive through the strikes of all twenty parts.
        var (player, enemy) = f.Duel(gap: 1f, player: BattleFixture.Plain<PlayerBehaviour>("P", 1e7f), enemy: BattleFixture.Plain<EnemyBehaviour>("E", 1e7f));
        // The parts hang under a holder aimed at the enemy, as a skill object's parts do.
        var rig = f.World.Create("Rig", player.Transform);
        rig.AddComponent<Targeted>().target = enemy.Transform;
        // The long duration keeps the effect on the player for the whole run, so the components
        // watching for it stay in one state.
        var burn = BattleFixture.Effect<FlatSpeedBonus>("Burn", e => e.Duration = 100000);
        player.AddEffect(burn);
        var parts = new List<SceneObject>();
        for (int i = 0; i < 20; i++)
        {
            var o = f.SkillObject("Part" + i, enemy.Transform.Position, parent: rig.Transform);
            var box = o.AddComponent<DamageCollision>();
            box.Owner = player.hp;
            var m = o.AddComponent<MultiStatsDamage>();
            m.BuildAtkPerSecond = 1;
            // Far above what 1 a second can build up here, so the value is still growing while the
            // frames are measured.
            m.MaxAccumulatAtk = 1000;
            o.AddComponent<MaxHPasDamage>().DMC = box;
            o.AddComponent<NoShieldDamageModifer>().Dccc = box;
            o.AddComponent<DBD>();
            var table = o.AddComponent<SeritLandakOptimalDistanceDamage>();
            table.Distance.Add(new Vector2(0.2f, 2f));
            table.dc.Add(box);
            var show = o.AddComponent<EnableWhenStatusEffect>();
            show.seb = burn;
            show.ObjectToEnable = f.World.Create("Glow" + i);
            var only = o.AddComponent<OnlyAvailableONStatusOnOwner>();
            only.wat = burn;
            only.obj = f.World.Create("Mark" + i);
            // An impact that has struck the enemy and exploded, still touching it.
            var impact = o.AddComponent<ComplexTumbur>();
            impact.dc = box;
            // A blade field between its strikes.
            var slash = o.AddComponent<NinjaStrike>();
            slash.DamageOvveride = false;
            slash.Owner = player.hp;
            // Long enough that no further strike comes due within the run.
            slash.Delay = 1000;
            o.AddComponent<ParticleImpulse>().Owner = player.hp;
            parts.Add(o);
        }
        f.Seconds(12);         // warm up: the strikes and the explosions are done, the table spent

        // Counts this thread's allocations only, so tests running beside this one on other threads
        // don't add to the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) f.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(parts, p => Assert.True(p.GetComponent<ComplexTumbur>()!.Exploded));
        // At 1 a second, the 12 s of warm-up alone should bring this past 9; the margin leaves
        // room for a late start.
        Assert.True(parts[0].GetComponent<MultiStatsDamage>()!.AcummulatedAtk > 9f);
        Assert.Empty(f.Log.Errors);
    }
}
