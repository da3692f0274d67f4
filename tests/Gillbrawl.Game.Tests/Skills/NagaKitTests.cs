using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

// Naga's shipped kit against a plain enemy that never acts: each cast gives its result within 2 s.
public class NagaKitTests
{
    private static readonly ContentLibrary Library = KitBout.NewLibrary();

    private sealed class Kit(float gap) : KitBout(Library, "Naga", gap)
    {
        public SceneObject Naga => Fish;
    }

    [Fact]
    public void The_breath_homes_burns_and_leaves_one_fire_field_and_the_claw_strikes_by_the_stats()
    {
        using var k = new Kit(gap: 4f);
        var burn = Library.Load<StatusEffectBase>("status/Bakar");
        float attack = k.Naga.GetComponent<CharacterAttribution>()!.BaseDMG;

        // Shot off to the side of the aim, the fireball still turns onto the enemy.
        k.Naga.Transform.Rotation = 60f;
        k.Cast("Skill1", () => k.Enemy.IsStatus(burn));
        // Form 0's gold fireball, at 1.1 times the attack.
        Assert.Equal(1.1f * attack, k.EnemyLoss, 1);
        k.F.Step(5);
        Assert.Equal(0, k.LiveCount<HomingMissile>());
        Assert.Equal(1, k.LiveCount<DestroyAnotherSame>());

        // A second burst, while the first field still burns, puts it out.
        var found = new List<DestroyAnotherSame>();
        k.F.World.FindAll(found);
        var first = found.Single().Object;
        k.F.Seconds(0.5f);
        k.Cast("Skill1", () => !first.IsAlive() || first.IsDestroying());
        k.F.Step(2);
        Assert.Equal(1, k.LiveCount<DestroyAnotherSame>());

        // The claw: 10 % of the target's maximum health and 50 % of the fish's attack, nothing of its own health.
        var ca = k.Naga.GetComponent<CharacterAttribution>()!;
        float claw = 0.1f * k.Enemy.hp!.MaxHP + 0.5f * ca.BaseDMG;
        // The burns and the field run out first, so the loss counted is the claw's.
        k.F.Seconds(4.5f);
        k.Naga.GetComponent<Rigidbody2D>()!.Position = new Vector2(k.Enemy.Transform.Position.X - 1.6f, k.Enemy.Transform.Position.Y);
        k.F.Step();
        float before = k.EnemyLoss;
        k.Cast("Skill2", () => k.EnemyLoss > before + 1f);
        k.F.Seconds(0.5f);
        Assert.Equal(claw, k.EnemyLoss - before, 1);
        Assert.Equal(0, k.LiveCount<MultiStatsDamage>());

        Assert.Empty(k.F.Log.Errors);
        Assert.Empty(k.F.Log.Warnings);
    }

    [Fact]
    public void The_rampage_moves_through_the_three_forms_and_each_form_breathes_its_own_fireball()
    {
        using var k = new Kit(gap: 4f);
        var forms = k.Naga.GetComponent<DoubleDragonTextureVariant>()!;
        var mantle = k.Naga.Transform.Find("Mantle")!.Object.GetComponent<Gillbrawl.Engine.Rendering.SpriteRenderer>()!;
        Assert.EndsWith("form-0.png", mantle.Sprite!.File);
        float attack = k.Naga.GetComponent<CharacterAttribution>()!.BaseDMG;
        // form shown by the rampage, its fireball's share of the attack, the flame its fireball burns with
        var table = new (int Form, float Share, string Flame)[] { (1, 1.25f, "flame-crimson"), (2, 1.4f, "flame-white"), (0, 1.1f, "flame") };
        foreach (var (form, share, flame) in table)
        {
            k.Cast("Skill3", () => k.Anim.GetInteger("FormState") == form);
            Assert.EndsWith("form-" + form + ".png", mantle.Sprite!.File);
            // The last burn and fire field run out first, so the first loss is the fireball's.
            k.F.Seconds(4.5f);
            float before = k.EnemyLoss;
            // In flight, the form's fireball has traded the shared gold flame for its own.
            k.Cast("Skill1", () => k.LiveCount<HomingMissile>() > 0);
            k.F.Step();
            var burning = k.Live<HomingMissile>().Single().GetComponent<Gillbrawl.Engine.Animation.Animator>()!;
            Assert.Same(Library.Load<Gillbrawl.Engine.Animation.AnimatorController>("animation/skills/naga/" + flame), burning.Controller);
            Assert.True(k.F.Host.RunUntil(() => k.EnemyLoss > before + 1f, 100), "form " + form + "'s fireball never struck");
            Assert.Equal(form, forms.CurrentFireballCharge);
            Assert.Equal(share * attack, k.EnemyLoss - before, 1);
            k.F.Seconds(1.5f);
        }
        Assert.Empty(k.F.Log.Errors);
        Assert.Empty(k.F.Log.Warnings);
    }

    [Fact]
    public void Dragon_blood_takes_back_the_first_lethal_hit_and_the_fish_rises_with_7_5_percent_of_its_health_more()
    {
        using var k = new Kit(gap: 6f);
        var hp = k.Naga.GetComponent<Health>()!;
        var rage = Library.Load<StatusEffectBase>("status/Amarah");
        var naga = k.Naga.GetComponent<CharaBaseBehaviour>()!;

        // Shield gone, 1000 health left: a hit of 1500 would fell it.
        BattleFixture.SetHealth(k.Naga, 1000f, 0f);
        hp.TakeDamage(1500f, null);
        k.F.Step();
        Assert.Equal(1000f, hp.CurrentHP);
        Assert.True(hp.CurrentHP > 0, "the last stand holds");
        Assert.Equal("Die", k.Anim.CurrentStateName);
        Assert.True(naga.IsStatus(rage));
        Assert.Empty(k.F.Controller!.Decisions);

        k.F.Seconds(1.6f);
        Assert.Equal(1000f + 0.075f * hp.MaxHP, hp.CurrentHP, 1);
        Assert.NotEqual("Die", k.Anim.CurrentStateName);

        // Only once: the next lethal hit fells it.
        hp.TakeDamage(hp.CurrentShield + hp.CurrentHP + 500f, null);
        k.F.Step(3);
        Assert.True(hp.CurrentHP <= 0);
        Assert.Empty(k.F.Log.Errors);
    }

    [Fact]
    public void The_five_cards_have_their_own_pictures_and_both_languages_the_item_saying_the_indonesian()
    {
        var fish = Library.Load<CupangCharacter>("items/Cupang_Naga");
        var (id, en) = KitBout.NameTables();
        KitBout.CheckCards(fish, "naga", id, en);
    }

    [Fact]
    public void Five_hundred_idle_frames_with_the_passive_forms_and_target_holder_allocate_nothing()
    {
        using var k = new Kit(gap: 4f);
        // Warm: every cast once, and their objects gone again.
        k.CastEach(1.5f, "Skill3", "Skill1", "Skill2");
        k.F.Seconds(5f);
        Assert.Equal(0, k.LiveCount<HomingMissile>() + k.LiveCount<DestroyAnotherSame>() + k.LiveCount<MultiStatsDamage>());

        long allocated = KitBout.AllocatedOver(k.F, 500);

        Assert.Equal(0, allocated);
        Assert.Same(k.Enemy.Transform, k.Naga.GetComponent<Targeted>()!.target);
    }
}
