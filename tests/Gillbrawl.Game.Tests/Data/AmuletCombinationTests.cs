/*
 * Checks how WorldCalculator.CombineAzimat adds up amulet values, either into bonus values on a
 * fish or straight into the stats of a fighter. For a fish without a list, the slots in AzimatSave
 * name amulets by RegisterID, which are looked up in the static AzimatLister.AzimatInInven; the
 * other calls hand the amulets over directly. The tests create the inventory first, then add
 * amulets, combine, and read the values back. Percent, multiply and divide amounts are worked out
 * from the fish's level-raised bases or from the fighter's own maxima.
 */
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Data;

public class AmuletCombinationTests
{
    // LV 2: the bases are HP 6000, Shield 1200, AtkDMG 120.
    private static TavoItemSaveData Fish(params int[] slots) => new()
    {
        ID = "Cupang:Plakat",
        RegisterID = 500,
        Modifer = { new("LV", "", 2), new("HP", "", 5000), new("Shield", "", 1000), new("AtkDMG", "", 100) },
        AzimatSave = slots.ToList(),
    };

    /// <summary>
    /// A null activated leaves the "Activated" value out altogether, which is a different case from
    /// an amulet that carries it as 0.
    /// </summary>
    private static TavoItemSaveData Amulet(int registerId, float? activated, params Attributes[] values)
    {
        var amulet = new TavoItemSaveData { ID = "Azimat:Sisik", RegisterID = registerId, Count = 1, Modifer = values.ToList() };
        if (activated is float a) amulet.Modifer.Add(new Attributes("Activated", "", a));
        return amulet;
    }

    private static Attributes V(string name, string scaling, float quantity) => new(name, scaling, quantity);

    /// <summary>
    /// The order here is health, attack, shield, while the logged summary lines put shield before
    /// attack.
    /// </summary>
    private static (float Hp, float Atk, float Shield) Bonuses(TavoItemSaveData fish) =>
        (fish.SearchVariableFloat("AzimatHPBonus"), fish.SearchVariableFloat("AzimatAtkBonus"), fish.SearchVariableFloat("AzimatShdBonus"));

    [Fact]
    public void A_fishs_worn_active_amulets_sum_into_its_three_bonuses_and_the_inventory_is_saved()
    {
        using var f = new GameFixture();
        f.Inventory();
        AzimatLister.AzimatInInven.Add(Amulet(11, 1, V("HP", "%", 10)));
        AzimatLister.AzimatInInven.Add(Amulet(12, 1, V("ATK", "/", 2), V("Shield", "+", 50), V("HealthMax", "+", 400)));
        AzimatLister.AzimatInInven.Add(Amulet(13, 0, V("HP", "+", 999))); // worn, not yet active
        var fish = Fish(11, 13, -1, 12);
        // Taken right before the call, so saves made during setup do not count.
        int saves = f.SaveCount;

        var result = WorldCalculator.CombineAzimat(fish);

        Assert.Same(fish, result);
        // Amulet 11 gives 10% of 6000 = 600 health. Amulet 12 gives 120 / 2 = 60 attack and a flat
        // 50 shield, and its "HealthMax" value adds to none of the three. Amulet 13 is worn but
        // inactive, so its 999 is left out.
        Assert.Equal((600f, 60f, 50f), Bonuses(fish));
        Assert.Equal(saves + 1, f.SaveCount);
        Assert.Single(f.Log.Infos, m => m == "hmm?"); // the empty slot: no amulet is numbered -1
        Assert.Contains("6000 1200 120", f.Log.Infos);
        Assert.Contains("600 50 60", f.Log.Infos);
    }

    [Fact]
    public void Empty_slots_set_every_bonus_to_0_and_say_hmm_four_times()
    {
        using var f = new GameFixture();
        f.Inventory();
        var fish = Fish(-1, -1, -1, -1);
        // A bonus left from an earlier combination, which has to be overwritten with 0 even though
        // no amulet is worn.
        fish.Modifer.Add(new Attributes("AzimatHPBonus", "", 77));

        WorldCalculator.CombineAzimat(fish);

        Assert.Equal((0f, 0f, 0f), Bonuses(fish));
        Assert.Equal(4, f.Log.Infos.Count(m => m == "hmm?"));
        Assert.Single(fish.Modifer, m => m.Name == "AzimatHPBonus"); // set in place, not appended again
    }

    /// <summary>
    /// The rows just beside 1 show that the comparison has no tolerance and that a larger value
    /// does not count as active either.
    /// </summary>
    [Theory]
    [InlineData(1f, 500f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.999f, 0f)]
    [InlineData(1.001f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(null, 0f)] // never activated
    public void Only_an_Activated_of_exactly_1_counts(float? activated, float hpBonus)
    {
        using var f = new GameFixture();
        f.Inventory();
        AzimatLister.AzimatInInven.Add(Amulet(21, activated, V("HP", "+", 500)));
        var fish = Fish(21, -1, -1, -1);

        WorldCalculator.CombineAzimat(fish);

        Assert.Equal(hpBonus, fish.SearchVariableFloat("AzimatHPBonus"));
    }

    [Fact]
    public void A_loaned_list_counts_every_amulet_whatever_its_activation()
    {
        using var f = new GameFixture();
        f.Inventory();
        var fish = Fish();
        var loaned = new List<TavoItemSaveData>
        {
            Amulet(0, 0, V("HP", "*", 0.5f)),
            null!,
            Amulet(0, null, V("ATK", "+", 30), V("Shield", "%", 25)),
        };

        WorldCalculator.CombineAzimat(fish, loaned);

        // Half of 6000 is 3000 health, attack is a flat 30, and 25% of 1200 is 300 shield. The two
        // amulets have Activated at 0 and missing, yet both count; the null entry is passed over
        // with one "hmm?".
        Assert.Equal((3000f, 30f, 300f), Bonuses(fish));
        Assert.Single(f.Log.Infos, m => m == "hmm?");
    }

    [Fact]
    public void A_fighters_amulets_raise_its_stat_bases_and_rerun_its_start_up()
    {
        using var f = new GameFixture();
        f.Inventory();
        var fighter = f.World.Create("Enemy");
        var stats = fighter.AddComponent<CharacterAttribution>();
        stats.MaxHP = 5000;
        stats.MaxShield = 2000;
        stats.AtkDamage = 100;
        int saves = f.SaveCount;

        WorldCalculator.CombineAzimat(fighter, new List<TavoItemSaveData>
        {
            Amulet(0, 0, V("HP", "%", 10), V("Shield", "*", 0.5f)),
            null!,
            Amulet(0, 0, V("ATK", "+", 25), V("HP", "+", 1)),
        });

        // Here the bonus goes on top of the stat itself: 5000 + 500 + 1 health, 2000 + 1000 shield
        // and 100 + 25 attack.
        Assert.Equal((5501f, 3000f, 125f), (stats.MaxHP, stats.MaxShield, stats.AtkDamage));
        Assert.Single(f.Log.Infos, m => m == "hmm?");
        Assert.Equal(saves + 1, f.SaveCount);
    }

    [Fact]
    public void A_fighters_amulets_refill_its_health_and_shield_to_the_new_maxima_at_once()
    {
        using var f = new GameFixture();
        f.Inventory();
        var fighter = f.World.Create("Enemy");
        var stats = fighter.AddComponent<CharacterAttribution>();
        // Level 0 keeps level growth out of the maxima, so the expected figures are just base plus
        // bonus.
        stats.LV = 0;
        stats.MaxHP = 5000;
        stats.MaxShield = 2000;
        var health = fighter.AddComponent<Health>();
        f.Host.Step();
        // Lowered after the step, so that a refill can be told apart from values that were full
        // all along.
        health.CurrentHP = 120;
        health.CurrentShield = 0;

        WorldCalculator.CombineAzimat(fighter, new List<TavoItemSaveData> { Amulet(0, 0, V("HP", "+", 1000), V("Shield", "+", 500)) });

        // No frame has run since: only the start-up could have refilled them.
        Assert.Equal((6000f, 6000f), (health.MaxHP, health.CurrentHP));
        Assert.Equal((2500f, 2500f), (health.MaxShield, health.CurrentShield));
    }

    [Fact]
    public void A_fighter_without_stats_gets_nothing_and_an_error()
    {
        using var f = new GameFixture();
        f.Inventory();

        WorldCalculator.CombineAzimat(f.World.Create("Rock"), new List<TavoItemSaveData> { Amulet(0, 0, V("HP", "+", 1)) });

        // The call must return normally and log an error that names both the object and the
        // component it lacks.
        Assert.Contains(f.Log.Errors, e => e.Contains("'Rock'") && e.Contains("CharacterAttribution"));
    }
}
