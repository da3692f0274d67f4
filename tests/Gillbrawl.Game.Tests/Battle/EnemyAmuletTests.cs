/*
 * Runs battles on a stage built in code and checks what has been set up once they run. The theory
 * gives the stage one shared amulet and two amulets keyed by enemy index, lets the battle run
 * briefly, then reads the enemy's amulet list, its health and the children of its object. The fact
 * marks the kept carrier with a round number and checks that the battle's session takes over that
 * number and the same slot object.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;
using static Gillbrawl.Game.Data.BattleData.GameMode;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>The amulets the stage gives its enemies, worn from the enemy's start; and the result carrier's start.</summary>
public class EnemyAmuletTests
{
    /// <summary>
    /// The amulet's one attribute adds flat HP, which the theory reads back as
    /// Variable[0].Quantity. The aura's name is derived from the ID, so each amulet's object can be
    /// told apart on the fighter.
    /// </summary>
    private static Azimat Amulet(string id, float health)
    {
        var amulet = TestItems.Item<Azimat>(id, id, false, new Attributes("HP", "+", health));
        amulet.SpawnObject = new SceneObject(id + " Aura");
        return amulet;
    }

    [Theory]
    [InlineData(BattleData.GameMode.Battle, "Azimat:Mono")]
    [InlineData(Raid, "Azimat:Mono")]
    [InlineData(EndlessBattle, null)]
    [InlineData(Vs3, "Azimat:Kedua")] // the drawn enemy is the table's second: its list only
    public void The_enemy_wears_the_amulets_its_mode_gives_it(BattleData.GameMode mode, string? worn)
    {
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(mode);
        // Index 1 draws the table's second enemy, which matches the list entry with usedfor = 1.
        // The first enemy's amulet must therefore stay unworn in each mode.
        stage.Ordered = new List<int> { 1 };
        var mono = Amulet("Azimat:Mono", 100);
        var first = Amulet("Azimat:Pertama", 200);
        var second = Amulet("Azimat:Kedua", 300);
        stage.EnemyAzimatMono = new EnemyAzimat { Azimat = { mono } };
        stage.EnemyAzimat = new List<EnemyAzimat> { new() { usedfor = 0, Azimat = { first } }, new() { usedfor = 1, Azimat = { second } } };
        var s = f.Battle(stage, f.Team(5, 6, 7));
        f.Seconds(1.2f);

        var enemy = s.Enemy!;
        var stats = enemy.GetComponent<CharacterAttribution>()!;
        var health = enemy.GetComponent<Health>()!;
        if (worn == null)
        {
            Assert.Empty(enemy.Azimats);
            // 400 is the enemy's maximum without amulets; Azimat:Mono makes it 500 and
            // Azimat:Kedua 700.
            Assert.Equal(400f, stats.MaxHP);
        }
        else
        {
            var amulet = Assert.Single(enemy.Azimats);
            Assert.Equal(worn, amulet.ID);
            float bonus = amulet.Variable[0].Quantity;
            Assert.Equal(400f + bonus, stats.MaxHP);
            Assert.Equal(health.MaxHP, health.CurrentHP); // filled up to the raised maximum
            Assert.NotNull(FindChildStartingWith(enemy.Object, amulet.SpawnObject!.Name)); // its object rides on the fighter
        }
        Assert.Empty(f.Log.Errors);
    }

    /// <summary>
    /// Looks at direct children only and returns the first match, or null when there is none. A
    /// prefix is enough, so a suffix on the spawned object's name does no harm.
    /// </summary>
    private static Transform? FindChildStartingWith(SceneObject o, string name)
    {
        foreach (var child in o.Transform.Children)
            if (child.Object.Name.StartsWith(name, StringComparison.Ordinal)) return child;
        return null;
    }

    [Fact]
    public void The_result_carrier_takes_the_slot_and_round_of_the_kept_carrier_and_publishes_itself()
    {
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(BattleData.GameMode.Battle);
        var s = f.Battle(stage, f.Team(5, 6, 7));
        // Set before the step, because the session is compared with the carrier's values after it.
        s.Carrier!.Round = 4;
        var slot = s.Carrier.kampung;
        f.Step();
        Assert.Same(s.Session, BattleSession.bs);
        Assert.Same(slot, s.Session!.kampung);
        Assert.Equal(4, s.Session.Rich);
    }
}
