using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

/// <summary>The shipped Varnok's kit, each cast against a still enemy with no AI.</summary>
public class VarnokKitTests
{
    // Varnok's own objects pass through the game's layers; its marks want "Arena Kampung"'s eight waypoints, 5 units
    // the least distance from both fish.
    private sealed class Bout(float enemyX) : FishBout("Varnok", enemyX, gameLayers: true, enemyFirst: true, settle: 2,
        arena: f => f.Marker(5f, new(-7, 2.3f), new(0, 3.02f), new(7, 2.3f), new(7.5f, 0), new(7, -2.6f), new(0, -2.8f), new(-7, -2.6f), new(-7.5f, 0)))
    {
        public SeparatedTwo Forms => Fish.GetComponent<SeparatedTwo>()!;
        public float Attack => Fish.GetComponent<DamageCollision>()!.Damage;
        public StatusEffectBase Status(string path) => Lib.Load<StatusEffectBase>(path);
        public float Gauge => Forms.Gauge()!.Float[1];

        public int Live<T>() where T : Component
        {
            int n = 0;
            foreach (var c in F.World.Scan<T>())
                if (!c.Object.IsDestroying()) n++;
            return n;
        }

        public List<CreepBehaviour> Devils()
        {
            var live = new List<CreepBehaviour>();
            foreach (var c in F.World.Scan<CreepBehaviour>())
                if (!c.Object.IsDestroying()) live.Add(c);
            return live;
        }
    }

    // cast, enemy's place, the status the enemy must carry (none: damage alone), the cast's own result beside the damage
    public static TheoryData<string, float, string?> Casts => new()
    {
        { "Skill1", 3f, "status/Setrum" }, // bolts from far marks onto the enemy, shocking it
        { "Skill2", 2f, null },            // the devil creeps up and its stacks explode
        { "Skill3", 1.5f, null },          // the charge into the devil form
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Each_cast_strikes_a_still_enemy_within_two_seconds_without_a_fault(string trigger, float enemyX, string? status)
    {
        using var b = new Bout(enemyX);
        var effect = status == null ? null : b.Status(status);
        b.Anim.SetTrigger(trigger);
        bool done = b.F.Host.RunUntil(() => b.Lost > 0 && (effect == null || b.Enemy.IsStatus(effect)), 100);
        Assert.True(done, trigger + ": lost " + b.Lost + ", status " + status);
        b.F.Seconds(1f);
        var own = b.Fish.hp!;
        Assert.Equal((own.MaxHP, own.MaxShield), (own.CurrentHP, own.CurrentShield)); // nothing of its own strikes it
        Assert.Empty(b.F.Log.Warnings);
        Assert.Empty(b.F.Log.Errors);
    }

    [Fact]
    public void Lightning_puts_three_marks_at_far_waypoints_and_each_bolt_lands_on_the_enemy()
    {
        using var b = new Bout(3f);
        var marks = new Dictionary<SceneObject, float>(); // each mark's distance to the nearer fish as it appeared
        var bolts = new Dictionary<SceneObject, float>(); // each bolt's nearest to the enemy (which its strike pushes)
        b.Anim.SetTrigger("Skill1");
        for (int i = 0; i < 100; i++)
        {
            b.F.Step();
            foreach (var m in b.F.World.Scan<DelayedSpawnObject>())
            {
                if (marks.ContainsKey(m.Object)) continue;
                var p = new Vector2(m.Transform.Position.X, m.Transform.Position.Y);
                var fish = b.Fish.Transform.Position;
                var enemy = b.Enemy.Transform.Position;
                marks[m.Object] = MathF.Min(Vector2.Distance(p, new(fish.X, fish.Y)), Vector2.Distance(p, new(enemy.X, enemy.Y)));
            }
            var e = b.Enemy.Transform.Position;
            foreach (var z in b.F.World.Scan<SpawnOnTarget>())
            {
                var p = z.Transform.Position;
                float d = Vector2.Distance(new(p.X, p.Y), new(e.X, e.Y));
                bolts[z.Object] = bolts.TryGetValue(z.Object, out var was) ? MathF.Min(was, d) : d;
            }
        }
        Assert.Equal(3, marks.Count);
        Assert.All(marks.Values, d => Assert.True(d >= 5f, "a mark only " + d + " units from a fish"));
        // Each mark stood well away from both fish; each bolt fell on the enemy.
        Assert.Equal(3, bolts.Count);
        Assert.All(bolts.Values, d => Assert.True(d < 0.05f, "a bolt " + d + " units off the enemy"));
        float hit = b.Lib.LoadTemplate("templates/skills/varnok/VarnokBolt").GetComponent<ImpulseDamage>()!.PercentOfOvverideDMG * b.Attack;
        Assert.True(b.Lost >= 3 * hit - 1f, "lost " + b.Lost + ", three bolts are " + 3 * hit);
        Assert.Empty(b.F.Log.Errors);
    }

    [Fact]
    public void The_storm_devil_carries_varnoks_stacks_and_explodes_by_the_enemy_or_at_the_next_cast()
    {
        using var b = new Bout(3f);
        var stacks = b.Status("status/TandaVarnok");
        b.Anim.SetTrigger("Skill2");
        b.F.Seconds(0.6f);
        var devil = Assert.Single(b.Devils());
        var rec = devil.FindEffect(stacks);
        Assert.NotNull(rec);
        Assert.Equal(5f, rec!.Float[1]);
        Assert.Same(b.Fish.Object, rec.Instancerirls);
        float burst = b.Lib.LoadTemplate("templates/skills/varnok/StormBurst").GetComponent<DamageCollision>()!.PercentOfOvverideDMG * b.Attack;
        Assert.True(b.F.Host.RunUntil(() => b.Lost > 0, 100), "the devil's burst never struck");
        Assert.Equal(burst, b.Lost, 1f);
        b.F.Seconds(0.5f);
        Assert.Equal(0, b.Live<CreepBehaviour>()); // spent

        // A second cast sets off the devil still out before calling the next one.
        b.Anim.Play("Idle");
        b.Enemy.Transform.Position = new Vector3(8f, 0, 0);
        b.F.Step();
        b.Anim.SetTrigger("Skill2");
        b.F.Seconds(0.6f);
        var first = Assert.Single(b.Devils());
        b.Anim.Play("Idle");
        b.F.Step();
        b.Anim.SetTrigger("Skill2");
        b.F.Seconds(0.25f); // past the set-off, before the new call
        Assert.True(first.Object.IsDestroying() || !first.Object.IsAlive() || first.hp!.CurrentHP <= 0, "the old devil was not set off");
        b.F.Seconds(0.3f);
        Assert.Equal(1, b.Live<CreepBehaviour>());
        Assert.Empty(b.F.Log.Errors);
    }

    [Fact]
    public void The_storm_devil_creeps_as_long_as_the_storms_hold_on_varnok_says_and_spends_the_hold()
    {
        using var b = new Bout(6f);
        var hold = b.Status("status/BadaiVarnok");
        // the hold's creep time, the devil's life
        foreach (var seconds in new[] { 4f, 2.5f })
        {
            hold.Floats[0] = seconds;
            b.Anim.Play("Idle");
            b.F.Step();
            b.Anim.SetTrigger("Skill2");
            b.F.Seconds(0.28f);
            Assert.True(b.Fish.IsStatus(hold), "the storm puts its hold on Varnok");
            b.F.Seconds(0.1f);
            var devil = Assert.Single(b.Devils());
            Assert.Equal(seconds, devil.GetComponent<Projectile>()!.LifeTime);
            b.F.Step(2);
            Assert.False(b.Fish.IsStatus(hold), "the devil spent the hold");
            // Its stacks' fuse (1.5 s) spends it first, out of the enemy's reach as well.
            b.F.Seconds(1.6f);
            Assert.Empty(b.Devils());
        }
        Assert.Empty(b.F.Log.Errors);
    }

    [Fact]
    public void Wrath_takes_the_devil_form_with_horns_until_the_gauge_fills_and_landed_claws_work_it_down()
    {
        using var b = new Bout(1.5f);
        var wrath = b.Status("status/MurkaVarnok");
        var horns = b.Fish.Object.FindChild("HornHolder")!.FindChild("Horns")!;
        var look = b.Fish.Object.FindChild("DevilLook")!;
        Assert.Equal("RealSelf", b.Forms.FormName);
        Assert.False(horns.ActiveSelf || look.ActiveSelf);
        Assert.Equal(0f, b.Gauge);

        float damage = b.Fish.GetComponent<CharacterAttribution>()!.BaseDMG;
        b.Anim.SetTrigger("Skill3");
        b.F.Seconds(0.5f);
        Assert.Equal("Devil", b.Forms.FormName);
        Assert.Equal("Skill3", b.Anim.CurrentStateName); // the form's change leaves the charge running
        Assert.True(b.Fish.IsStatus(wrath));
        b.F.Step();
        Assert.True(horns.ActiveSelf && look.ActiveSelf, "no horns or devil look in the devil form");
        Assert.True(b.Fish.GetComponent<CharacterAttribution>()!.BaseDMG > damage * 1.4f, "no wrath in the damage");
        Assert.InRange(b.Gauge, 0.3f, 1.5f); // 2 a second since the change
        // Through the form the wisps' source drifts only back and down from its place, never up or ahead.
        var drift = look.FindChild("Drift")!.Transform;
        bool drifted = false;
        for (int i = 0; i < 215; i++)
        {
            b.F.Step();
            var p = drift.LocalPosition;
            Assert.InRange(p.X, -0.3001f, 0.0001f);
            Assert.InRange(p.Z, -0.3001f, 0.0001f);
            Assert.Equal(0f, p.Y);
            drifted |= p.X < -0.05f || p.Z < -0.05f;
        }
        Assert.True(drifted, "the wisps never drifted");
        Assert.Equal("Devil", b.Forms.FormName);
        b.F.Seconds(0.9f);
        Assert.Equal("RealSelf", b.Forms.FormName); // full at 10 after 5 s
        b.F.Step(2);
        Assert.False(horns.ActiveSelf || look.ActiveSelf);
        Assert.InRange(b.Gauge, 10f, 10.1f); // full (the last frame's climb may pass the maximum a little)
        float full = b.Gauge;
        var bar = b.Fish.Object.FindChild("Controls")!.FindChild("Gauge Holder")!.FindChild("Wrath Gauge")!.GetComponent<Gillbrawl.Engine.UI.Slider>()!;
        Assert.Equal(MathF.Min(full, bar.MaxValue), bar.Value, 0.001f); // the bar under the fish's HUD shows it, up to its end

        // Each claw that lands takes one off the gauge.
        for (int i = 1; i <= 3; i++)
        {
            b.Fish.Transform.Position = new Vector3(-0.2f, 0, 0);
            b.Enemy.Transform.Position = new Vector3(1f, 0, 0);
            b.F.Step();
            float lost = b.Lost;
            b.Anim.Play("Idle");
            b.Anim.SetTrigger("Attack");
            Assert.True(b.F.Host.RunUntil(() => b.Lost > lost, 60), "claw " + i + " missed");
            b.F.Seconds(0.6f);
            Assert.Equal(full - i, b.Gauge, 0.001f);
            Assert.Equal(full - i, bar.Value, 0.001f);
        }
        Assert.Empty(b.F.Log.Errors);
    }

    [Fact]
    public void The_ward_keeps_every_harmful_effect_off_and_lets_good_ones_on()
    {
        using var b = new Bout(6f);
        b.F.Step();
        foreach (var bad in new[] { "status/Lambat", "status/Berdarah", "status/Setrum", "status/Pusing" })
        {
            b.Fish.AddEffect(b.Status(bad));
            b.F.Step();
            Assert.False(b.Fish.IsStatus(b.Status(bad)), bad + " took hold");
        }
        b.Fish.AddEffect(b.Status("status/MurkaVarnok"));
        b.F.Step();
        Assert.True(b.Fish.IsStatus(b.Status("status/MurkaVarnok")));
    }

    [Fact]
    public void The_five_cards_have_their_picture_and_both_languages_the_item_text_being_the_indonesian()
    {
        var fish = KitBout.NewLibrary().Load<CupangCharacter>("items/Cupang_Varnok");
        FishBout.CheckCards(fish, "varnok", numberInEachText: true);
    }

    [Fact]
    public void Steady_frames_of_the_idle_fish_with_its_ward_gauge_and_controls_allocate_nothing()
    {
        using var b = new Bout(6f);
        b.F.StartRound();
        b.F.Seconds(1f);
        long allocated = KitBout.AllocatedOver(b.F, 500);
        Assert.Equal(0, allocated);
        Assert.True(b.Fish.BadStatusEffectImunity);
        Assert.Empty(b.F.Log.Errors);
    }
}
