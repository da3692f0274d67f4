using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

// Serit's shipped kit against a plain enemy that never acts: each cast gives its result within 2 s.
public class SeritKitTests
{
    private static readonly ContentLibrary Library = KitBout.NewLibrary();

    private sealed class Kit(float gap) : KitBout(Library, "Serit", gap)
    {
        public SceneObject Serit => Fish;

        /// <summary>Puts Serit <paramref name="gap"/> units left of the enemy, facing it.</summary>
        public void Place(float gap)
        {
            var e = Enemy.Transform.Position;
            Serit.GetComponent<Rigidbody2D>()!.Position = new Vector2(e.X - gap, e.Y);
            F.Step();
        }
    }

    [Fact]
    public void The_jab_strikes_marks_and_stuns_once_every_six_seconds_while_its_hitbox_is_off_between_jabs()
    {
        using var k = new Kit(gap: 4f);
        var stun = Library.Load<StatusEffectBase>("status/Pusing");
        var blink = k.Serit.GetComponent<MarkTeleport>()!;

        // jab after this many seconds of rest, stuns
        var table = new (float Pause, bool Stuns)[] { (0f, false), (6.2f, true), (3f, false), (6.2f, true) };
        foreach (var (rest, stuns) in table)
        {
            k.F.Seconds(rest);
            // The stun wears off in 2.5 s; none is running when the jab lands.
            Assert.False(k.Enemy.IsStatus(stun));
            k.Place(1.6f);
            float before = k.EnemyLoss;
            k.Cast("Attack", () => k.EnemyLoss > before + 1f);
            Assert.Equal(1.75f * k.StartAttack, k.EnemyLoss - before, 1);
            Assert.Same(k.Enemy.Transform, blink.LastTPpost);
            k.F.Step(2);
            Assert.True(stuns == k.Enemy.IsStatus(stun), $"after {rest} s of rest the jab {(stuns ? "stuns" : "must not stun")}");
            k.F.Seconds(2.6f);
        }
        Assert.Empty(k.F.Log.Errors);
        Assert.Empty(k.F.Log.Warnings);
    }

    [Fact]
    public void Flash_toss_strikes_with_its_shadow_and_swaps_the_fish_in_where_it_struck()
    {
        using var k = new Kit(gap: 5f);
        var start = k.At;
        k.Cast("Skill1", () => k.EnemyLoss > 1f);
        Assert.Equal(1.3f * k.StartAttack, k.EnemyLoss, 1);
        k.F.Step(2);
        // Out of its old place and onto the enemy.
        Assert.True(Vector3.Distance(start, k.At) > 3f, "moved " + Vector3.Distance(start, k.At));
        Assert.True(Vector3.Distance(k.At, k.Enemy.Transform.Position) < 1.5f, "lands by the enemy, " + Vector3.Distance(k.At, k.Enemy.Transform.Position) + " away");
        Assert.Equal(0, k.LiveCount<TeleportPlayer>());
        // The shadow marked its victim.
        Assert.Same(k.Enemy.Transform, k.Serit.GetComponent<MarkTeleport>()!.LastTPpost);

        // Thrown away from the enemy it flies out and ends, and the fish stays put.
        k.F.Seconds(5.5f);
        k.Place(5f);
        k.Serit.GetComponent<Movement>()!.Enabled = false;
        var here = k.At;
        float lost = k.EnemyLoss;
        k.Serit.GetComponent<PlayerRanged>()!.Shoot(0).MoveNext();
        k.F.Step();
        var shadow = k.F.World.FindFirst<TeleportPlayer>()!.Object;
        shadow.Transform.Rotation = 180f;
        k.F.Step(12);
        // Its streak reaches from the shadow back to the fish, however far the shadow has flown.
        var trail = shadow.Transform.Find("Trail")!;
        var fish = new Vector2(k.At.X, k.At.Y);
        float far = Vector2.Distance(new Vector2(shadow.Transform.Position.X, shadow.Transform.Position.Y), fish);
        Assert.True(far > 1.2f, "flown " + far);
        Assert.Equal(far, trail.LocalScale.X, 0.3f);
        var end = trail.Position + trail.Right * trail.LocalScale.X;
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Y), fish) < 0.3f, "the streak ends " + Vector2.Distance(new Vector2(end.X, end.Y), fish) + " from the fish");
        k.F.Seconds(0.8f);
        Assert.False(shadow.IsAlive());
        Assert.Equal(lost, k.EnemyLoss);
        Assert.True(Vector3.Distance(here, k.At) < 0.5f);
        Assert.Empty(k.F.Log.Errors);
        Assert.Empty(k.F.Log.Warnings);
    }

    [Fact]
    public void Flash_mark_blinks_to_the_marked_fish_and_jabs_and_without_a_mark_jabs_in_place()
    {
        using var k = new Kit(gap: 6f);
        var blink = k.Serit.GetComponent<MarkTeleport>()!;
        Assert.Null(blink.LastTPpost);

        // No mark: the jab at the fish's own place strikes nothing six units off.
        var start = k.At;
        k.Anim.SetTrigger("Skill2");
        k.F.Seconds(1f);
        Assert.Equal(0f, k.EnemyLoss);
        Assert.True(Vector3.Distance(start, k.At) < 2.5f);

        // A jab marks the enemy; six units back, the cast blinks onto it and the heavy jab lands.
        k.F.Seconds(7f);
        k.Place(1.6f);
        k.Anim.SetTrigger("Attack");
        k.F.Seconds(0.8f);
        Assert.Same(k.Enemy.Transform, blink.LastTPpost);
        k.Place(6f);
        float before = k.EnemyLoss;
        k.Cast("Skill2", () => k.EnemyLoss > before + 1f);
        Assert.Equal(2.2f * k.StartAttack, k.EnemyLoss - before, 1);
        Assert.True(Vector3.Distance(k.At, k.Enemy.Transform.Position) < 2f);
        // A puff six units back where it left, one by the enemy where it came out.
        var puffs = new List<Gillbrawl.Engine.Rendering.SpriteRenderer>();
        k.F.World.FindAll(puffs);
        var at = puffs.Where(r => r.Object.Name == "BlinkPuff" && !r.Object.IsDestroying()).Select(r => r.Transform.Position.X - k.Enemy.Transform.Position.X).OrderBy(x => x).ToList();
        Assert.Equal(2, at.Count);
        Assert.InRange(at[0], -6.5f, -5f);
        Assert.InRange(at[1], -1f, 1f);
        // The blink used the mark up; the jab out of it marked the enemy again.
        Assert.Same(k.Enemy.Transform, blink.LastTPpost);
        Assert.Empty(k.F.Log.Errors);
        Assert.Empty(k.F.Log.Warnings);
    }

    [Fact]
    public void Thousand_cuts_lays_its_field_on_the_enemy_cutting_nine_times_and_a_totem_breaks_it()
    {
        using var k = new Kit(gap: 5f);
        k.Cast("Skill3", () => k.EnemyLoss > 1f);
        var field = k.F.World.FindFirst<NinjaStrike>()!.Object;
        var e = k.Enemy.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(field.Transform.Position.X, field.Transform.Position.Y), new Vector2(e.X, e.Y)) < 0.05f);
        float cut = 0.6f * k.StartAttack;
        Assert.Equal(cut, k.EnemyLoss, 1);
        k.F.Seconds(2.5f);
        Assert.False(field.IsAlive());
        // A cut as it lands and one every 0.25 s of its 2.1 s.
        Assert.Equal(9f * cut, k.EnemyLoss, 1);

        // A totem inside the field ends it within a few cuts.
        k.F.Seconds(10f);
        var totem = k.F.World.Create("Totem");
        totem.Tag = "Totem";
        totem.Transform.Position = k.Enemy.Transform.Position + new Vector3(0.5f, 0, 0);
        totem.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
        totem.AddComponent<CircleCollider2D>().Radius = 0.3f;
        float before = k.EnemyLoss;
        k.Cast("Skill3", () => k.EnemyLoss > before + 1f);
        k.F.Seconds(0.5f);
        Assert.Equal(0, k.LiveCount<NinjaStrike>());
        Assert.InRange(k.EnemyLoss - before, cut - 1f, 2f * cut + 1f);
        Assert.Empty(k.F.Log.Errors);
        Assert.Empty(k.F.Log.Warnings);
    }

    [Fact]
    public void Hawk_eye_darts_aside_from_an_enemy_shot_once_every_four_seconds_and_ignores_its_own()
    {
        using var k = new Kit(gap: 6f);
        var shot = BattleFixture.ShotTemplate("EnemyShot", speed: 0f, life: 10f);

        // Its own shadow close by sets nothing off.
        k.Serit.GetComponent<PlayerRanged>()!.Shoot(0).MoveNext();
        k.F.Step(3);
        Assert.NotEqual("Blink", k.Anim.CurrentStateName);
        k.F.Seconds(1f);

        var y = k.At.Y;
        var first = k.F.Fire(shot, k.At + new Vector3(2.5f, 0, 0), 180f, k.Enemy.hp);
        k.F.Step(2);
        Assert.Equal("Blink", k.Anim.CurrentStateName);
        k.F.Seconds(0.5f);
        Assert.True(MathF.Abs(k.At.Y - y) > 1f, "darted " + (k.At.Y - y));

        // Still in its cool-down: a second shot near it changes nothing.
        k.F.Seconds(0.5f);
        k.F.Fire(shot, k.At + new Vector3(2.5f, 0, 0), 180f, k.Enemy.hp);
        k.F.Step(2);
        Assert.NotEqual("Blink", k.Anim.CurrentStateName);
        k.F.Seconds(3.2f);
        Assert.Equal("Blink", k.Anim.CurrentStateName);
        Assert.True(first.IsAlive());
        Assert.Empty(k.F.Log.Errors);
        Assert.Empty(k.F.Log.Warnings);
    }

    [Fact]
    public void The_five_cards_have_their_own_pictures_and_both_languages_the_item_saying_the_indonesian()
    {
        var fish = Library.Load<CupangCharacter>("items/Cupang_Serit");
        var (id, en) = KitBout.NameTables();
        Assert.Equal(StatusEffectGlobalVarialbe.Rarity.Epic, fish._Rarity);
        Assert.True(id.TryGet(fish.ID, out var name) && name == fish.Name);
        Assert.True(en.TryGet(fish.ID, out var enName) && enName == "Flash Crowntail");
        KitBout.CheckCards(fish, "serit", id, en);
    }

    [Fact]
    public void Five_hundred_idle_frames_with_the_passive_and_target_holder_allocate_nothing()
    {
        using var k = new Kit(gap: 4f);
        // Warm: a jab and every cast once, and their objects gone again.
        k.CastEach(1.5f, "Attack", "Skill1", "Skill2", "Skill3");
        k.F.Seconds(4f);
        Assert.Equal(0, k.LiveCount<TeleportPlayer>() + k.LiveCount<NinjaStrike>());

        long allocated = KitBout.AllocatedOver(k.F, 500);

        Assert.Equal(0, allocated);
        Assert.Same(k.Enemy.Transform, k.Serit.GetComponent<Targeted>()!.target);
    }
}
