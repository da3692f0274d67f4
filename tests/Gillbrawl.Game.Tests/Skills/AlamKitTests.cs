using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

// Alam's shipped kit against a plain enemy that never acts: what the builder sets down fights for it.
public class AlamKitTests
{
    private static readonly ContentLibrary Library = KitBout.NewLibrary();

    private sealed class Kit(float gap) : KitBout(Library, "Alam", gap)
    {
        public SceneObject Alam => Fish;
    }

    // cast, the gap to the enemy, the fish facing left, the share of the attack its first strike takes (the first
    // rocket's two missiles land together)
    public static TheoryData<string, float, bool, float> Casts => new()
    {
        { "Attack", 1.3f, false, 1.75f },
        { "Skill1", 5f, false, 0.5f },
        { "Skill2", 5f, false, 2f * 0.55f },
        { "Skill3", 5f, false, 0.9f },
        { "Attack", 1.3f, true, 1.75f },
        { "Skill1", 5f, true, 0.5f },
        { "Skill2", 5f, true, 2f * 0.55f },
        { "Skill3", 5f, true, 0.9f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Each_cast_strikes_a_still_enemy_within_two_seconds_by_its_share_and_never_the_fish(string cast, float gap, bool left, float share)
    {
        using var k = new Kit(gap);
        if (left) k.FaceLeft();
        float attack = k.Attack;
        k.Cast(cast, () => k.EnemyLoss > 0f);
        Assert.Equal(share * attack, k.EnemyLoss, 0.5);
        k.F.Seconds(2f);
        Assert.Equal(0f, k.OwnLoss);
        Assert.Empty(k.F.Log.Errors);
        Assert.Empty(k.F.Log.Warnings);
    }

    [Fact]
    public void The_turret_fires_every_0_8_s_at_the_target_and_a_second_turret_clears_the_first()
    {
        using var k = new Kit(gap: 5f);
        float attack = k.Attack;
        k.Cast("Skill1", () => k.Live<DestroyOld>().Count == 1);
        var first = k.Live<DestroyOld>().Single().Object;
        // Out of the fish, on the enemy's side, and its head turned onto the enemy.
        Assert.True(first.Transform.Position.X > k.Alam.Transform.Position.X);
        k.F.Seconds(0.3f);
        var head = first.Transform.Find("Head")!;
        var to = k.Enemy.Transform.Position - head.Position;
        Assert.InRange(head.Rotation, SkillMath.Heading(new Vector2(to.X, to.Y)) - 3f, SkillMath.Heading(new Vector2(to.X, to.Y)) + 3f);

        // A shard at once and one every 0.8 s: five landed by 3.6 s (the last 0.4 s in flight).
        k.F.Seconds(3.6f - 0.3f);
        Assert.Equal(5f * 0.5f * attack, k.EnemyLoss, 1);

        // The second turret takes the first's place: one a fish.
        k.Cast("Skill1", () => !first.IsAlive() || first.IsDestroying());
        k.F.Step(2);
        Assert.Single(k.Live<DestroyOld>());
        // Gone 6 s after it was set down, and it stops firing.
        k.F.Seconds(6.2f);
        Assert.Empty(k.Live<DestroyOld>());
        float settled = k.EnemyLoss;
        k.F.Seconds(1.5f);
        Assert.Equal(settled, k.EnemyLoss);
        Assert.Empty(k.F.Log.Errors);
    }

    [Fact]
    public void The_bubble_rocket_makes_four_missiles_that_fly_through_the_enemy_each_striking_once()
    {
        using var k = new Kit(gap: 5f);
        float attack = k.Attack;
        int most = 0;
        bool throughAfterStrike = false;
        float before = 0f;
        float hop = -1f, nearer = 0f;
        SceneObject? second = null;
        int seenAt = -1;
        k.Anim.SetTrigger("Skill2");
        for (int i = 0; i < (int)(2.5f / BattleFixture.Dt); i++)
        {
            k.F.Step();
            // The second pod hops ahead of the first toward the enemy as it appears.
            if (second == null)
            {
                second = k.Live<RocketLauncher>().Select(r => r.Object).FirstOrDefault(o => o.Name.Contains("Second"));
                seenAt = i;
            }
            else if (i == seenAt + 3)
            {
                var first = second.Transform.Parent!.Position;
                var at = second.Transform.Position;
                var enemy = k.Enemy.Transform.Position;
                hop = Vector2.Distance(new Vector2(first.X, first.Y), new Vector2(at.X, at.Y));
                nearer = Vector2.Distance(new Vector2(first.X, first.Y), new Vector2(enemy.X, enemy.Y)) - Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(enemy.X, enemy.Y));
            }
            var missiles = k.Live<HomingMissile>();
            most = Math.Max(most, missiles.Count);
            // A strike leaves the missile flying on, beyond the enemy.
            if (k.EnemyLoss > before && missiles.Any(m => m.Transform.Position.X > k.Enemy.Transform.Position.X)) throughAfterStrike = true;
            before = k.EnemyLoss;
        }
        Assert.NotNull(second);
        Assert.Equal(1.5f, hop, 0.05f);
        Assert.Equal(1.5f, nearer, 0.1f);
        Assert.Equal(4, most);
        Assert.True(throughAfterStrike, "no missile flew on past the enemy after striking it");
        Assert.Equal(4f * 0.55f * attack, k.EnemyLoss, 1);
        k.F.Seconds(1f);
        Assert.Empty(k.Live<HomingMissile>());
        Assert.Empty(k.Live<RocketLauncher>());
        Assert.Empty(k.F.Log.Errors);
        Assert.Empty(k.F.Log.Warnings);
    }

    [Fact]
    public void The_kiln_fires_its_three_flames_in_turn_burns_the_enemy_lights_its_embers_and_goes_when_empty()
    {
        using var k = new Kit(gap: 5f);
        var burn = Library.Load<StatusEffectBase>("status/Bakar");
        k.Cast("Skill3", () => k.Live<GuluGeniTurretBehaviour>().Count == 1);
        var kiln = k.Live<GuluGeniTurretBehaviour>().Single();
        var embers = kiln.GetComponent<ParticleEmitter>()!;
        Assert.Equal(3, kiln.Flame.Count);
        Assert.False(embers.IsEmitting);

        // flames left on the lid at a time after the kiln was set down (fired at 0.3, 0.9, 1.5 s)
        var table = new (float At, int Left)[] { (0.25f, 3), (0.35f, 2), (0.85f, 2), (0.95f, 1), (1.45f, 1), (1.55f, 0) };
        float t = 0f;
        foreach (var (at, left) in table)
        {
            k.F.Seconds(at - t);
            t = at;
            Assert.True(left == kiln.Flame.Count, $"at {at} s: {kiln.Flame.Count} flames left, expected {left}");
            Assert.Equal(left, kiln.Transform.ChildCount);
            if (left < 3) Assert.True(embers.IsEmitting, "the embers rise from the first shot on");
        }
        k.F.Seconds(0.8f);
        Assert.True(k.Enemy.IsStatus(burn));
        // Three flames landed, each 0.9 x the attack (the burn adds its own ticks on top).
        Assert.True(k.EnemyLoss >= 3f * 0.9f * k.Attack - 1f, "loss " + k.EnemyLoss);
        // No flame left, no child: gone at the check 3 s in.
        k.F.Seconds(3.1f - t - 0.8f);
        Assert.False(kiln.Object.IsAlive() && !kiln.Object.IsDestroying());
        Assert.Empty(k.F.Log.Errors);
        Assert.Empty(k.F.Log.Warnings);
    }

    [Fact]
    public void Swamp_roots_raise_the_attack_by_30_percent_once_the_shield_breaks_and_only_once()
    {
        using var k = new Kit(gap: 6f);
        var ca = k.Alam.GetComponent<CharacterAttribution>()!;
        var hp = k.Alam.GetComponent<Health>()!;
        float plain = ca.CalculateDMG();

        // A hit the shield holds changes nothing.
        hp.TakeDamage(hp.CurrentShield * 0.5f, null);
        k.F.Step();
        Assert.Equal(plain, ca.CalculateDMG(), 2);

        hp.TakeDamage(hp.CurrentShield + 10f, null);
        k.F.Step();
        Assert.Equal(1.3f * plain, ca.CalculateDMG(), 1);

        // Later hits on the broken shield add nothing more.
        hp.TakeDamage(50f, null);
        hp.TakeDamage(50f, null);
        k.F.Step();
        Assert.Equal(1.3f * plain, ca.CalculateDMG(), 1);
        Assert.Empty(k.F.Log.Errors);
    }

    [Fact]
    public void The_five_cards_have_their_own_pictures_and_both_languages_the_item_saying_the_indonesian()
    {
        var fish = Library.Load<CupangCharacter>("items/Cupang_Alam");
        var (id, en) = KitBout.NameTables();
        Assert.True(id.TryGet(fish.ID, out var name) && name == fish.Name);
        Assert.True(en.TryGet(fish.ID, out var enName) && enName.Length > 0 && enName != name);
        KitBout.CheckCards(fish, "alam", id, en);
        // The cast buttons show the three skill cards' pictures.
        var mv = fish.Character!.GetComponent<Movement>()!;
        Assert.Equal(new[] { fish.sk1.tex, fish.sk2.tex, fish.sk3.tex }, new[] { mv.Skill1Image, mv.Skill2Image, mv.Skill3Image });
    }

    [Fact]
    public void Five_hundred_idle_frames_with_the_passive_and_target_holder_allocate_nothing()
    {
        using var k = new Kit(gap: 5f);
        // Warm: every cast once, and their objects gone again.
        k.CastEach(1.8f, "Skill1", "Skill2", "Skill3", "Attack");
        k.F.Seconds(7f);
        Assert.Empty(k.Live<DestroyOld>());
        Assert.Empty(k.Live<HomingMissile>());
        Assert.Empty(k.Live<GuluGeniTurretBehaviour>());

        long allocated = KitBout.AllocatedOver(k.F, 500);

        Assert.Equal(0, allocated);
        Assert.Same(k.Enemy.Transform, k.Alam.GetComponent<Targeted>()!.target);
    }
}
