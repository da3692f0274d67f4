/*
 * Plays out battles with the Slayer fish and checks what its casts do to stamina, health, shield,
 * positions and the enemy. Tests that need a fight build a Kit, which sets up the bout at a given
 * gap and looks up the fish's components on demand. A test triggers a cast, steps frames until its
 * result shows, then compares it with values read beforehand. State carries over between the
 * blocks of one test, so its waits and resets must keep their order. The card tests compare the
 * texts with names and numbers taken from the item and the live components, and the last test
 * measures allocation.
 */
using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

// Slayer's shipped kit against a plain enemy that never acts: each cast gives its result within 2 s.
public class SlayerKitTests
{
    /// <summary>
    /// Shared by the tests of this class. The mirror status is loaded from the same library that
    /// the fish is built from, and is then looked up on that fish.
    /// </summary>
    private static readonly ContentLibrary Library = KitBout.NewLibrary();

    private sealed class Kit(float gap) : KitBout(Library, "Slayer", gap)
    {
        public SceneObject Slayer => Fish;
        public Health Hp => Slayer.GetComponent<Health>()!;
        public DoubleTealBehaviour Teal => Slayer.GetComponent<DoubleTealBehaviour>()!;
        public BattleStaminaSystem Stamina => Slayer.GetComponent<BattleStaminaSystem>()!;

        /// <summary>
        /// Moves the physics body, not the transform, and drops Z. The step that follows lets the
        /// world take in the new place, so a call costs one frame of battle time.
        /// </summary>
        public void MoveEnemy(Vector3 to)
        {
            Enemy.GetComponent<Rigidbody2D>()!.Position = new Vector2(to.X, to.Y);
            F.Step();
        }
    }

    /// <summary>
    /// Covers the click chain first, then each skill twice: once with a full meter and once 5 short
    /// of its cost.
    /// </summary>
    [Fact]
    public void The_sweep_strikes_and_each_cast_spends_its_stamina_and_waits_for_enough()
    {
        using var k = new Kit(gap: 1.6f);
        // The basic-attack press goes through the click chain: the sweep is its first strike.
        var move = k.Slayer.GetComponent<Movement>()!;
        // The second press shows that the chain has let go: it must start at "hit1" again, not go
        // on to a later strike.
        for (int press = 1; press <= 2; press++)
        {
            // EnemyLoss adds up over the whole bout, so each press is judged by the difference
            // from here.
            float before = k.EnemyLoss;
            move.BaseATK();
            k.F.Step(2);
            Assert.Equal("hit1", k.Anim.CurrentStateName);
            k.F.Seconds(0.5f);
            Assert.Equal(1.75f * k.StartAttack, k.EnemyLoss - before, 0.05f);
            // The chain lets go of its bool, and the fish swims on.
            k.F.Seconds(0.6f);
            Assert.False(k.Anim.GetBool("hit1"));
            Assert.NotEqual("hit1", k.Anim.CurrentStateName);
            // The fish has moved on during the waits, so the enemy is set 1.6 to its right again.
            // Without this the second sweep could miss.
            k.Enemy.GetComponent<Rigidbody2D>()!.Position = new Vector2(k.At.X + 1.6f, k.At.Y);
            k.F.Step();
        }

        // cast, its cost
        var table = new (string Cast, float Cost)[] { ("Skill1", 25f), ("Skill2", 15f), ("Skill3", 35f) };
        foreach (var (cast, cost) in table)
        {
            // A full meter holds still until the cast spends from it.
            float full = k.Stamina.MaxStamina;
            k.Stamina.CurrentStamina = full;
            k.F.Step();
            k.Cast(cast, () => k.Anim.CurrentStateName == cast);
            k.F.Seconds(0.1f);
            // Spent, and filling again at 7.5 a second from the spend.
            Assert.InRange(k.Stamina.CurrentStamina, full - cost, full - cost + 1f);
            k.F.Seconds(1.5f);

            // Short of the cost the cast waits; it goes once the stamina has come back.
            k.Stamina.CurrentStamina = cost - 5f;
            k.Anim.SetTrigger(cast);
            k.F.Seconds(0.4f);
            Assert.NotEqual(cast, k.Anim.CurrentStateName);
            k.F.Seconds(1f);
            // Unspent, the meter would by now have gained about 10.5 and stand 5.5 above the cost.
            // A value below the cost therefore proves that the late cast went off and paid.
            Assert.True(k.Stamina.CurrentStamina < cost, "spent on the late cast");
            k.F.Seconds(1.5f);
            // Clears what this row may leave behind, a pending trigger or a twin, and lets its
            // effects run out before the next row starts.
            k.Anim.ResetTrigger(cast);
            k.Teal.Combine();
            k.F.Seconds(3f);
        }
        Assert.Empty(k.F.Log.Errors);
        Assert.Empty(k.F.Log.Warnings);
    }

    /// <summary>
    /// Follows one twin from split to merge. The enemy starts 6 away, so that the loss measured
    /// later comes from the twin's cut alone.
    /// </summary>
    [Fact]
    public void Mirror_twin_splits_off_the_shield_cuts_for_its_owner_and_merges_back()
    {
        using var k = new Kit(gap: 6f);
        // Read before the cast, because the split empties the owner's shield.
        float shield = k.Hp.CurrentShield;
        Assert.True(shield > 0);
        k.Cast("Skill1", () => k.Teal.HasTwin);
        var twin = k.Teal.SpawnedCreep!;
        var twinHp = twin.GetComponent<Health>()!;
        // The twin's maximum is the owner's maximum shield, and it starts with 95 % of the current
        // one. A shield of 1000 gives a twin with 950 health and leaves the owner at 0.
        Assert.Equal((k.Hp.MaxShield, 0.95f * shield, 0f), (twinHp.MaxHP, twinHp.CurrentHP, k.Hp.CurrentShield));
        Assert.NotNull(twin.GetComponent<maxCreep>());
        // Its bar is up while it lives.
        k.F.Step();
        Assert.True(k.Teal.CharacterIndicator!.Object.ActiveSelf);

        // An enemy beside the twin is cut for 0.8 of the twin's own attack, credited to the owner.
        k.MoveEnemy(twin.Transform.Position + new Vector3(0.6f, 0, 0));
        k.F.Seconds(0.3f);
        Assert.Equal(0.8f * twin.GetComponent<CharacterAttribution>()!.BaseDMG, k.EnemyLoss, 1);
        // Together with the line above this pins the twin's own attack at about 120, as 0.8 x 120
        // = 96.
        Assert.Equal(96f, k.EnemyLoss, 1);
        Assert.Same(k.Hp, twin.Transform.Find("Veil")!.Object.GetComponent<DamageCollision>()!.Owner);

        // The second cast merges it: 0.53 of its health back on the shield, less than the split took.
        k.MoveEnemy(new Vector3(6f, 3f, 0));
        k.F.Seconds(1.2f);
        // Must be read before the cast destroys the twin. The owner's shield is still 0, so this
        // is also the whole shield afterwards: from 1000 at the split, 950 x 0.53 = 503.5.
        float back = 0.53f * twinHp.CurrentHP;
        k.Cast("Skill1", () => !twin.IsAlive());
        Assert.Equal(back, k.Hp.CurrentShield, 1);
        Assert.False(k.Teal.HasTwin);
        k.F.Step();
        Assert.False(k.Teal.CharacterIndicator!.Object.ActiveSelf);
        Assert.Empty(k.F.Log.Errors);
        Assert.Empty(k.F.Log.Warnings);
    }

    [Fact]
    public void Swap_reflection_trades_places_with_the_twin_and_hands_it_the_fishs_health_and_does_nothing_alone()
    {
        using var k = new Kit(gap: 6f);
        // No twin: nothing moves.
        var start = k.At;
        k.Anim.SetTrigger("Skill2");
        k.F.Seconds(1.2f);
        // The fish may drift a little while it idles, so a small move is allowed.
        Assert.True(Vector3.Distance(start, k.At) < 0.3f);

        k.Cast("Skill1", () => k.Teal.HasTwin);
        k.F.Seconds(1f);
        var twin = k.Teal.SpawnedCreep!;
        // Both places are taken just before the swap, since fish and twin may have moved during
        // the wait.
        var twinAt = twin.Transform.Position;
        var here = k.At;
        k.Hp.TakeDamage(1000f, null);
        k.F.Step();
        float health = k.Hp.CurrentHP;
        // Waiting for more than 1 unit tells the swap from ordinary swimming.
        k.Cast("Skill2", () => Vector3.Distance(k.At, here) > 1f);
        Assert.True(Vector3.Distance(k.At, twinAt) < 0.3f, "the fish stands where the twin stood");
        Assert.True(Vector3.Distance(twin.Transform.Position, here) < 0.3f, "the twin stands where the fish stood");
        // Its health is the fish's, up to its own maximum (the fish's shield).
        var twinHp = twin.GetComponent<Health>()!;
        // A fish with 5000 health and a twin whose maximum is 2000 would leave the twin at 2000.
        Assert.Equal(MathF.Min(health, twinHp.MaxHP), twinHp.CurrentHP, 1);
        Assert.True(health > twinHp.MaxHP * 0.5f);
        Assert.True(k.Teal.RangedState);
        Assert.Empty(k.F.Log.Errors);
        Assert.Empty(k.F.Log.Warnings);
    }

    [Fact]
    public void Mirror_shield_makes_the_fish_untouchable_its_arc_strikes_harder_without_a_shield_and_touches_reflect()
    {
        using var k = new Kit(gap: 6f);
        var mirror = Library.Load<StatusEffectBase>("status/Cermin");
        var host = k.Slayer.GetComponent<CharaBaseBehaviour>()!;

        // owner's shield, the arc's share of the attack
        var table = new (float Shield, float Share)[] { (2000f, 0.7f), (0f, 1.3f) };
        foreach (var (shield, share) in table)
        {
            BattleFixture.SetHealth(k.Slayer, k.Hp.MaxHP, shield);
            // Keeps the enemy out of the arc's reach until the shield value has been set and the
            // arc exists. It is brought to 1 unit only after that.
            k.MoveEnemy(k.At + new Vector3(4f, 0, 0));
            float before = k.EnemyLoss;
            k.Cast("Skill3", () => host.IsStatus(mirror) && k.LiveCount<NoShieldDamageModifer>() == 1);
            Assert.True(k.Hp.HasInvincible);
            k.F.Step(3);
            k.MoveEnemy(k.At + new Vector3(1f, 0, 0));
            k.F.Seconds(0.2f);
            Assert.Equal(share * k.StartAttack, k.EnemyLoss - before, 1);
            // Outlasts the mirror and its arc, so the next row starts without either. The refill
            // below then pays for the next cast.
            k.F.Seconds(3f);
            Assert.False(host.IsStatus(mirror));
            Assert.Equal(0, k.LiveCount<NoShieldDamageModifer>());
            k.Stamina.CurrentStamina = 100f;
        }

        // Reflection: a touch while untouchable refills 5 % of the shield, heals 1 % and throws a shard.
        BattleFixture.SetHealth(k.Slayer, 2000f, 500f);
        k.MoveEnemy(k.At + new Vector3(5f, 0, 0));
        k.Cast("Skill3", () => host.IsStatus(mirror));
        k.F.Step(2);
        // No shard may fly before the touch, or the count of one below would prove nothing.
        Assert.Equal(0, k.LiveCount<Projectile>());
        // A hitbox owned by the enemy, placed right on the fish, stands in for the touch.
        k.F.SkillObject("EnemyBite", k.Enemy.hp, k.At);
        k.F.Step(2);
        Assert.Equal(500f + 0.05f * k.Hp.MaxShield, k.Hp.CurrentShield, 1);
        Assert.Equal(2000f + 0.01f * k.Hp.MaxHP, k.Hp.CurrentHP, 1);
        Assert.Equal(1, k.LiveCount<Projectile>());
        Assert.Empty(k.F.Log.Errors);
        Assert.Empty(k.F.Log.Warnings);
    }

    /// <summary>
    /// Needs no battle: the item and the two name tables are read directly. The item's own name
    /// must equal the Indonesian entry, while the English one is checked by its text.
    /// </summary>
    [Fact]
    public void The_five_cards_have_their_own_pictures_and_both_languages_the_item_saying_the_indonesian()
    {
        var fish = Library.Load<CupangCharacter>("items/Cupang_Slayer");
        var (id, en) = KitBout.NameTables();
        Assert.Equal(StatusEffectGlobalVarialbe.Rarity.Epic, fish._Rarity);
        Assert.True(id.TryGet(fish.ID, out var name) && name == fish.Name);
        Assert.True(en.TryGet(fish.ID, out var enName) && enName == "Mirror Veiltail");
        KitBout.CheckCards(fish, "slayer", id, en);
    }

    /// <summary>
    /// Expected numbers come from the live components, so a change of balance without a change of
    /// text fails here.
    /// </summary>
    [Fact]
    public void The_cards_give_the_kits_own_numbers_in_both_languages()
    {
        using var k = new Kit(gap: 6f);
        var move = k.Slayer.GetComponent<Movement>()!;
        // The meter starts the battle full.
        Assert.Equal(k.Stamina.MaxStamina, k.Stamina.CurrentStamina);
        var (id, en) = KitBout.NameTables();
        // card, the numbers its text gives (a share as a whole per cent, the rest as they stand)
        var table = new (string Card, float[] Numbers, float[] Shares)[]
        {
            ("bsa", new[] { k.Stamina.MaxStamina, k.Stamina.StaminaRegenPerSecond, move.AttackCD }, Array.Empty<float>()),
            ("sk1", new[] { move.SK1CD }, new[] { k.Teal.Carried, k.Teal.MergedBack }),
            ("sk2", new[] { move.SK2CD }, Array.Empty<float>()),
            ("sk3", new[] { move.SK3CD }, Array.Empty<float>()),
        };
        foreach (var (card, numbers, shares) in table)
        foreach (var (language, comma) in new[] { (id, true), (en, false) })
        {
            string key = "Cupang:Slayer:" + card + "Desc";
            Assert.True(language.TryGet(key, out var text), key);
            foreach (var n in numbers)
            {
                // At most two decimals and no trailing zeros: 7.5 gives "7.5" and 100 gives "100".
                // The Indonesian text then needs "7,5".
                string shown = n.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
                if (comma) shown = shown.Replace('.', ',');
                // No digit, point or comma may stand before the number and no digit right after
                // it, so 15 is not found inside 115 or 150. Escaping keeps the decimal point
                // literal.
                Assert.Matches(@"(^|[^0-9,.])" + System.Text.RegularExpressions.Regex.Escape(shown) + @"([^0-9]|[,.]( |$)|$)", text);
            }
            // Rounding removes float noise before the text is built: 0.95 becomes "95%".
            foreach (var share in shares) Assert.Contains(MathF.Round(share * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%", text);
        }
    }

    [Fact]
    public void Five_hundred_idle_frames_with_a_twin_the_stamina_and_the_passive_allocate_nothing()
    {
        using var k = new Kit(gap: 6f);
        // Warm: every cast once; the mirror gone again, the twin kept.
        foreach (var cast in new[] { "Skill3", "Skill1", "Skill2", "Attack" })
        {
            k.Stamina.CurrentStamina = 100f;
            k.Anim.SetTrigger(cast);
            k.F.Seconds(1.5f);
        }
        k.F.Seconds(3f);
        Assert.True(k.Teal.HasTwin);
        // Counts cannot be negative, so a sum of 0 means that both are 0.
        Assert.Equal(0, k.LiveCount<NoShieldDamageModifer>() + k.LiveCount<Projectile>());

        long allocated = KitBout.AllocatedOver(k.F, 500);

        Assert.Equal(0, allocated);
        // The twin has to outlive the measurement, or the frames would not have covered it.
        Assert.True(k.Teal.HasTwin);
    }
}
