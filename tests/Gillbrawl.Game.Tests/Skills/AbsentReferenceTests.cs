/*
 * Destroys one object that a running skill refers to and checks that the skill carries on with its
 * fallback and logs no error. Each case of the switch follows the same path: build the skill
 * object, step so that it starts with everything present, destroy the arena, owner or target, step
 * again, and store a check in fallback. The shared end of the test then looks at the log and runs
 * that check. All cases begin from the same duel, with the player targeting the enemy and a
 * separate victim for counting damage.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

// A round may end a fighter while its skill objects live on: whatever they need counts as absent
// and the step needing it is skipped, with no error.
public class AbsentReferenceTests
{
    /// <summary>
    /// One value for each reference that can vanish. StunTarget has no case label of its own and is
    /// handled by the switch's default branch.
    /// </summary>
    public enum Gone { Arena, StreamOwner, SlashOwner, BombOwner, Target, GearOwner, BadgeOwner, StunTarget }

    [Theory]
    [InlineData(Gone.Arena)]
    [InlineData(Gone.StreamOwner)]
    [InlineData(Gone.SlashOwner)]
    [InlineData(Gone.BombOwner)]
    [InlineData(Gone.Target)]
    [InlineData(Gone.GearOwner)]
    [InlineData(Gone.BadgeOwner)]
    [InlineData(Gone.StunTarget)]
    public void A_reference_destroyed_mid_flight_gives_the_fallback_and_no_error(Gone gone)
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(gap: 8f);
        // The duration of 1000 keeps the effect from running out during a test, so an object going
        // dark can only come from the missing fighter.
        var burn = RecordingEffect.Make("Burn", duration: 1000);
        // The duel may already have given the player a Targeted, so it is reused when present and
        // added only when missing.
        var t = player.GetComponent<Targeted>() ?? player.Object.AddComponent<Targeted>();
        t.target = enemy.Transform;
        // With 100000 health the victim survives every hit, and the damage can be read as an exact
        // difference from the value noted before.
        var victim = f.Victim<EnemyBehaviour>("Victim", new Vector3(0, 3, 0), maxHP: 100000);
        float before = victim.hp!.CurrentHP;
        // Assigned in every branch but run only after the switch, so it reads the state left by
        // all the steps of its case.
        Func<bool> fallback;

        switch (gone)
        {
            case Gone.Arena:
            {
                var arena = f.Arena();
                var rider = f.World.Create("Rider");
                rider.Transform.Position = new Vector3(-8.5f, 0, 0);
                var impact = f.SkillObject("Impact", new Vector3(-8.5f, 0, 0), parent: rider.Transform).AddComponent<ComplexTumbur>();
                impact.dc = player.GetComponent<DamageCollision>();
                // Here the arena goes before the first step, so the impact never runs a frame with
                // it present. It must simply not explode.
                f.World.Destroy(arena.Object);
                f.Step();
                fallback = () => !impact.Exploded;
                break;
            }
            case Gone.StreamOwner:
            {
                var stream = f.World.Create("Stream").AddComponent<ParticleImpulse>();
                stream.Owner = player.hp;
                stream.CanStrike = true;
                // This step runs while the owner still lives, so the stream starts normally and
                // loses its owner afterwards.
                f.Step();
                f.World.Destroy(player.Object);
                f.Step();
                // The hit is reported by hand, with no need for a real particle to reach the
                // victim. Exactly 20 damage must still land with the owner gone.
                stream.OnParticleHit(victim.Object);
                fallback = () => victim.hp.CurrentHP == before - 20f;
                break;
            }
            case Gone.SlashOwner:
            {
                var slash = f.SkillObject("Slash", victim.Transform.Position).AddComponent<NinjaStrike>();
                slash.DamageOvveride = false;
                slash.Owner = player.hp;
                slash.D = 0.5f;
                f.Step();
                f.World.Destroy(player.Object);
                // The slash lies on the victim from the start. The 0.6 s give it time to strike
                // after its owner is destroyed, and the hit must cost exactly 100.
                f.Seconds(0.6f);
                fallback = () => victim.hp.CurrentHP == before - 100f;
                break;
            }
            case Gone.BombOwner:
            {
                var bomb = f.SkillObject("Bomb", new Vector3(0, -3, 0));
                bomb.AddComponent<DamageCollision>().Owner = player.hp;
                bomb.AddComponent<PlacedBomb>().DelayBolehMeledak = 0;
                var look = f.World.Create("Look", bomb.Transform).AddComponent<Animator>();
                var c = new AnimatorController { Name = "Bomb" };
                // The two states have no transitions between them, so the animator leaves Fuse
                // only when the bomb plays Explode by name.
                c.Layers.Add(new AnimatorLayer { Name = "Base", DefaultState = "Fuse", States = { new AnimatorState { Name = "Fuse" }, new AnimatorState { Name = "Explode" } } });
                look.Controller = c;
                f.Step();
                f.World.Destroy(player.Object);
                f.Step();
                // The strike belongs to the enemy and appears on the bomb's spot only after the
                // bomb's owner is gone, so the explosion has to happen without that owner.
                f.SkillObject("Strike", new Vector3(0, -3, 0)).AddComponent<DamageCollision>().Owner = enemy.hp;
                f.Step(2);
                fallback = () => look.GetCurrentState(0).IsName("Explode");
                break;
            }
            case Gone.Target:
            {
                var skill = f.World.Create("Skill", player.Transform);
                skill.AddComponent<DamageCollision>().Owner = player.hp;
                var m = skill.AddComponent<MultiStatsDamage>();
                f.Step();
                f.World.Destroy(enemy.Object);
                f.Step(2);
                var ca = player.GetComponent<CharacterAttribution>()!;
                // With the target gone the damage rests on the player's own base values: a tenth
                // of health, shield and damage added up. Base values of 1000, 200 and 100 would
                // give 130.
                fallback = () => MathF.Abs(m.Damage - (ca.BaseHP + ca.BaseShield + ca.BaseDMG) * 0.1f) < 0.01f;
                break;
            }
            case Gone.GearOwner:
            {
                var gear = f.World.Create("Gear");
                gear.AddComponent<DamageCollision>().Owner = player.hp;
                var glow = f.World.Create("Glow");
                var show = gear.AddComponent<EnableWhenStatusEffect>();
                show.seb = burn;
                show.ObjectToEnable = glow;
                player.AddEffect(burn);
                f.Step();
                // Confirms that the glow was lit by the owner's effect first; otherwise the final
                // check would pass on an object that never came on.
                Assert.True(glow.ActiveSelf);
                f.World.Destroy(player.Object);
                f.Step(2);
                fallback = () => !glow.ActiveSelf;
                break;
            }
            case Gone.BadgeOwner:
            {
                var badge = f.World.Create("Badge");
                badge.AddComponent<DamageCollision>().Owner = player.hp;
                var mark = f.World.Create("Mark");
                var only = badge.AddComponent<OnlyAvailableONStatusOnOwner>();
                only.wat = burn;
                only.obj = mark;
                f.Step();
                // No effect is added in this case and the mark is still active after a step, so
                // its going dark later comes from the loss of the owner.
                Assert.True(mark.ActiveSelf);
                f.World.Destroy(player.Object);
                f.Step(2);
                fallback = () => !mark.ActiveSelf;
                break;
            }
            default:
            {
                var o = f.World.Create("Marker");
                o.AddComponent<DamageCollision>().Owner = player.hp;
                var stars = f.World.Create("Stars");
                var m = o.AddComponent<NogoKayuStunBehaviour>();
                m.b = burn;
                m.eaa = stars;
                // The effect sits on the enemy while the marker belongs to the player, so the
                // stars depend on the fighter the player targets. AddEffect has to return the
                // effect here, as a zero is put at the front of its Float list.
                enemy.AddEffect(burn)!.Float.Insert(0, 0f);
                f.Step();
                Assert.True(stars.ActiveSelf);
                f.World.Destroy(enemy.Object);
                f.Step(2);
                fallback = () => !stars.ActiveSelf;
                break;
            }
        }

        // Errors are checked before the fallback, so a logged exception is reported itself and not
        // hidden behind a bare false.
        Assert.Empty(f.Log.Errors);
        Assert.True(fallback(), gone.ToString());
    }
}
