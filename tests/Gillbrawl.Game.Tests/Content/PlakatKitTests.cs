using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Tests.Battle;
using Gillbrawl.Game.Tests.Skills;

namespace Gillbrawl.Game.Tests.Content;

/// <summary>The shipped plakat's kit in a headless duel against a still enemy: each cast's result, the passive, the cards.</summary>
public class PlakatKitTests
{
    private sealed record Duel(BattleFixture F, ContentLibrary Library, SceneObject Plakat, EnemyBehaviour Enemy) : IDisposable
    {
        public Health EnemyHealth => Enemy.GetComponent<Health>()!;
        public void Dispose() => F.Dispose();
    }

    // The plakat at 0 facing right, an enemy without an AI `gap` units ahead.
    private static Duel Start(float gap)
    {
        var library = KitBout.NewLibrary();
        var f = new BattleFixture();
        f.Arena();
        library.ConfigureWorld(f.World); // the game's layers: the plakat's own objects pass through it
        KitBout.Dress(f, library);
        // The enemy first, so the plakat's first look for a target finds it.
        var enemy = f.Victim<EnemyBehaviour>("Target", new Vector3(gap, 0, 0), maxHP: 100000);
        var plakat = f.Spawn(library.LoadTemplate("templates/fighters/Plakat"), Vector3.Zero);
        f.Step(2);
        return new Duel(f, library, plakat, enemy);
    }

    // cast trigger, gap to the enemy, the status the enemy must carry (none: damage alone)
    public static TheoryData<string, float, string?> Casts => new()
    {
        { "Skill1", 4f, "status/Lambat" },  // Sharp Bubble: flies, pops on the enemy, slows it
        { "Skill2", 1f, null },             // Tail Spin: the ring all round the fish
        { "Skill3", 4f, "status/Pusing" },  // Rushing Current: the rush, then the stunning impact
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Each_cast_strikes_the_enemy_within_two_seconds_without_a_fault(string trigger, float gap, string? status)
    {
        using var d = Start(gap);
        var effect = status == null ? null : d.Library.Load<StatusEffectBase>(status);
        float before = d.EnemyHealth.CurrentHP;

        d.Plakat.GetComponent<Animator>()!.SetTrigger(trigger);
        bool done = d.F.Host.RunUntil(() => d.EnemyHealth.CurrentHP < before && (effect == null || d.Enemy.IsStatus(effect)), 100);

        Assert.True(done, trigger + ": health " + d.EnemyHealth.CurrentHP + " of " + before + ", status " + status);
        d.F.Seconds(1f);
        var own = d.Plakat.GetComponent<Health>()!;
        Assert.Equal((own.MaxHP, own.MaxShield), (own.CurrentHP, own.CurrentShield)); // nothing of its own strikes it
        Assert.Empty(d.Plakat.GetComponent<PlayerBehaviour>()!.statusEffect);
        Assert.Empty(d.F.Log.Warnings);
        Assert.Empty(d.F.Log.Errors);
    }

    [Fact]
    public void The_rush_ends_in_one_impact_of_two_and_a_half_times_the_attack()
    {
        using var d = Start(4f);
        float attack = d.Plakat.GetComponent<DamageCollision>()!.Damage;
        var impacts = new List<float>();
        d.EnemyHealth.Sutiruko += (hit, damage) =>
        {
            if (hit != null && hit.Object.Name.StartsWith("CurrentImpact", StringComparison.Ordinal)) impacts.Add(damage);
        };

        d.Plakat.GetComponent<Animator>()!.SetTrigger("Skill3");
        d.F.Seconds(2f);

        Assert.Equal(2.5f * attack, Assert.Single(impacts), 1);
        Assert.Empty(d.F.Log.Errors);
    }

    [Fact]
    public void A_plakat_facing_left_blows_its_bubble_to_the_left()
    {
        using var d = Start(-4f);
        var t = d.Plakat.Transform;
        t.LocalScale = new Vector3(-MathF.Abs(t.LocalScale.X), t.LocalScale.Y, t.LocalScale.Z); // turned round
        d.F.Step();
        float before = d.EnemyHealth.CurrentHP;
        d.Plakat.GetComponent<Animator>()!.SetTrigger("Skill1");
        Assert.True(d.F.Host.RunUntil(() => d.EnemyHealth.CurrentHP < before, 100), "the bubble never reached the enemy behind");
        Assert.True(t.LocalScale.X < 0);
        Assert.Empty(d.F.Log.Errors);
    }

    [Fact]
    public void The_bubble_is_gone_once_it_pops_and_the_rush_closes_on_the_enemy()
    {
        using var d = Start(5f);
        var anim = d.Plakat.GetComponent<Animator>()!;
        anim.SetTrigger("Skill1");
        d.F.Seconds(1.5f);
        int bubbles = 0;
        foreach (var s in d.F.World.Scan<Gillbrawl.Game.Skills.SpeedChanger>()) bubbles++;
        Assert.Equal(0, bubbles);
        Assert.True(d.EnemyHealth.CurrentHP < d.EnemyHealth.MaxHP);

        anim.Play("Idle");
        d.F.Seconds(0.5f);
        float x0 = d.Plakat.Transform.Position.X;
        anim.SetTrigger("Skill3");
        d.F.Seconds(1.5f);
        // The clip's own dash alone goes about 2.3 units; the rush takes the fish up to the enemy, not through it.
        Assert.InRange(d.Plakat.Transform.Position.X - x0, 3f, d.Enemy.Transform.Position.X - x0 - 0.3f);
    }

    private static List<Gillbrawl.Game.Skills.CatfishPowerfull> Rings(Duel d)
    {
        var live = new List<Gillbrawl.Game.Skills.CatfishPowerfull>();
        foreach (var r in d.F.World.Scan<Gillbrawl.Game.Skills.CatfishPowerfull>())
            if (!r.Object.IsDestroying()) live.Add(r);
        return live;
    }

    private static float Charges(Duel d) =>
        d.Plakat.GetComponent<PlayerBehaviour>()!.FindEffect(d.Library.Load<StatusEffectBase>("status/MuatanEkor"))?.Float[1] ?? 0f;

    [Fact]
    public void Landed_headbutts_store_tail_spin_charges_up_to_six_and_give_the_enemy_nothing()
    {
        using var d = Start(1f);
        var anim = d.Plakat.GetComponent<Animator>()!;
        var enemyFighter = d.Enemy.GetComponent<CharaBaseBehaviour>()!;
        Assert.Equal(0f, Charges(d));
        var seen = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            // both back in place after each dash and push
            d.Plakat.Transform.Position = Vector3.Zero;
            d.Enemy.Transform.Position = new Vector3(1f, 0, 0);
            d.F.Step();
            float before = d.EnemyHealth.CurrentHP;
            anim.Play("Idle");
            anim.SetTrigger("Attack");
            Assert.True(d.F.Host.RunUntil(() => d.EnemyHealth.CurrentHP < before, 60), "headbutt " + i + " missed");
            d.F.Seconds(0.8f);
            seen.Add(Charges(d));
        }
        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 5f, 6f, 6f, 6f, 6f, 6f }, seen);
        Assert.Empty(enemyFighter.statusEffect);
        Assert.Empty(d.F.Log.Warnings);
        Assert.Empty(d.F.Log.Errors);
    }

    // charges stored before the spin: the guard and the ring's life are 0.57 s a charge, its strike as many times the attack
    [Theory]
    [InlineData(4)]
    [InlineData(2)]
    public void The_spin_turns_stored_charges_into_a_guard_and_a_ring_striking_as_many_times_the_attack(int stored)
    {
        using var d = Start(1.2f);
        var fighter = d.Plakat.GetComponent<PlayerBehaviour>()!;
        var anim = d.Plakat.GetComponent<Animator>()!;
        var charge = d.Library.Load<StatusEffectBase>("status/MuatanEkor");
        var guard = d.Library.Load<StatusEffectBase>("status/PutaranEkor");
        var own = d.Plakat.GetComponent<Health>()!;
        float attack = d.Plakat.GetComponent<DamageCollision>()!.Damage;
        // Charges stored as the headbutts store them: the first starts the record, the rest stack on it.
        for (int i = 0; i < stored; i++) fighter.AddEffect(charge);
        d.F.Step();
        Assert.Equal(stored, Charges(d));
        Assert.Equal(stored, anim.GetFloat("CurrentCharge"));

        anim.SetTrigger("Skill2");
        d.F.Seconds(0.55f); // the spin's own ring has struck
        d.Enemy.Transform.Position = new Vector3(5f, 0, 0); // out of the ring's reach
        d.F.Seconds(0.15f); // the spin ends: the guard and the charged ring
        var ring = Assert.Single(Rings(d));
        Assert.True(fighter.IsStatus(guard), "no guard while the ring turns");
        Assert.Equal(0f, Charges(d)); // spent
        Assert.Equal(stored, ring.GetComponent<DamageCollision>()!.PercentOfOvverideDMG);

        // The ring follows the fish onto the enemy and strikes it once for `stored` times the attack.
        float before = d.EnemyHealth.CurrentHP;
        d.Plakat.Transform.Position = new Vector3(4.5f, 0, 0);
        Assert.True(d.F.Host.RunUntil(() => d.EnemyHealth.CurrentHP < before, 20), "the charged ring struck nothing");
        Assert.Equal(stored * attack, before - d.EnemyHealth.CurrentHP, 1f);
        // Nothing hurts the plakat while it turns.
        own.TakeDamage(300, null);
        d.F.Step();
        Assert.Equal((own.MaxHP, own.MaxShield), (own.CurrentHP, own.CurrentShield));

        // Guard and ring end together, 0.57 s a charge after the spin's end; the shimmer that follows clears itself.
        d.F.Seconds(stored * 0.57f - 0.3f);
        Assert.True(fighter.IsStatus(guard));
        d.F.Seconds(0.4f);
        Assert.False(fighter.IsStatus(guard));
        Assert.Empty(Rings(d));
        d.F.Seconds(0.6f);
        Assert.False(anim.GetBool("Completed"));
        Assert.Equal("Idle", anim.CurrentStateName);
        own.TakeDamage(300, null);
        d.F.Step();
        Assert.True(own.CurrentShield < own.MaxShield);
        Assert.Empty(d.F.Log.Warnings);
        Assert.Empty(d.F.Log.Errors);
    }

    // Enter mode, effect, owner effect: only a hit trigger may go without an effect for the struck, and then it needs one for the owner.
    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, false, true, false)]
    [InlineData(true, true, false, true)]
    public void A_trigger_may_feed_only_its_owner_but_never_give_nothing(bool enter, bool forStruck, bool forOwner, bool passes)
    {
        var library = KitBout.NewLibrary();
        var t = new Gillbrawl.Game.Skills.StatusEffectTriggerot
        {
            Enter = enter,
            effect = forStruck ? library.Load<StatusEffectBase>("status/Lambat") : null,
            effectToOwner = forOwner ? library.Load<StatusEffectBase>("status/MuatanEkor") : null,
            dc = enter ? null : new DamageCollision(),
        };
        Assert.Equal(passes, t.Validate() == null);
    }

    [Fact]
    public void A_spin_without_charges_strikes_with_its_own_ring_and_leaves_no_guard_ring_or_faded_fish()
    {
        using var d = Start(1f);
        var anim = d.Plakat.GetComponent<Animator>()!;
        var guard = d.Library.Load<StatusEffectBase>("status/PutaranEkor");
        float before = d.EnemyHealth.CurrentHP;
        anim.SetTrigger("Skill2");
        d.F.Seconds(0.7f);
        Assert.True(d.EnemyHealth.CurrentHP < before);
        Assert.Empty(Rings(d));
        d.F.Seconds(0.6f);
        Assert.False(d.Plakat.GetComponent<PlayerBehaviour>()!.IsStatus(guard));
        Assert.False(anim.GetBool("Completed"));
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Empty(d.F.Log.Warnings);
        Assert.Empty(d.F.Log.Errors);
    }

    [Fact]
    public void A_broken_shield_makes_the_plakat_invincible_for_two_seconds_once_per_cool_down()
    {
        using var d = Start(8f);
        var health = d.Plakat.GetComponent<Health>()!;
        var scales = d.Library.Load<StatusEffectBase>("status/SisikBaja");
        var fighter = d.Plakat.GetComponent<PlayerBehaviour>()!;

        health.TakeDamage(health.MaxShield + 10, null);
        d.F.Step(2);
        Assert.True(fighter.IsStatus(scales));
        float hp = health.CurrentHP;
        health.TakeDamage(500, null);
        d.F.Step();
        Assert.Equal(hp, health.CurrentHP);

        // Still untouchable near the end of the two seconds.
        d.F.Seconds(1.8f);
        Assert.True(fighter.IsStatus(scales));
        health.TakeDamage(500, null);
        d.F.Step();
        Assert.Equal(hp, health.CurrentHP);

        d.F.Seconds(0.3f);
        Assert.False(fighter.IsStatus(scales));
        health.TakeDamage(500, null);
        d.F.Step();
        Assert.True(health.CurrentHP < hp);
        Assert.Empty(d.F.Log.Errors);
    }

    [Fact]
    public void The_five_cards_name_their_numbers_and_read_the_same_in_the_item_and_the_table()
    {
        var library = KitBout.NewLibrary();
        var item = library.Load<CupangCharacter>("items/Cupang_Plakat");
        var id = System.Text.Json.JsonDocument.Parse(Strip(File.ReadAllText(Path.Combine(KitBout.Folder, "strings/id/CupangName.json")))).RootElement.GetProperty("entries");
        var en = System.Text.Json.JsonDocument.Parse(Strip(File.ReadAllText(Path.Combine(KitBout.Folder, "strings/en-US/CupangName.json")))).RootElement.GetProperty("entries");
        foreach (var (card, tex) in KitBout.Cards(item))
        {
            Assert.Contains("pictures/skills/plakat/", tex.tex!.File.Replace('\\', '/')); // its own picture
            Assert.Equal(id.GetProperty("Cupang:Plakat:" + card).GetString(), tex.Judul);
            Assert.Equal(id.GetProperty("Cupang:Plakat:" + card + "Desc").GetString(), tex.Description);
            Assert.Matches("[0-9]", tex.Description);
            Assert.False(string.IsNullOrWhiteSpace(en.GetProperty("Cupang:Plakat:" + card).GetString()));
            Assert.Matches("[0-9]", en.GetProperty("Cupang:Plakat:" + card + "Desc").GetString());
        }
    }

    // The tables allow comments and trailing commas.
    private static string Strip(string json)
    {
        var lines = json.Split('\n').Where(l => !l.TrimStart().StartsWith("//"));
        return System.Text.RegularExpressions.Regex.Replace(string.Join('\n', lines), @",(\s*[}\]])", "$1");
    }
}
