using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Text;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Content;

/// <summary>The bosses of the day's stages and the texts their stage card and battle show.</summary>
public class BossStageContentTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    private static ContentLibrary Library() => new(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));

    // stage, its boss, the first-win reward as "item ID x count" in order
    public static TheoryData<string, string, string[]> Bosses => new()
    {
        { "Bos_RajaSungai", "RajaSungaiCitarung", new[] { "Duit:Koin x400", "Gacha:Kotak x1" } },
        { "Bos_RatuKarang", "RatuKarang", new[] { "Paket:Azimat x1" } },
        { "Bos_PremanKuat", "PremanKuatCitarung", new[] { "Duit:Koin x600" } },
        { "Bos_JagoanSerit", "JagoanSerit", new[] { "Duit:Permata x15" } },
        { "Bos_JagoanOmbak", "JagoanOmbak", new[] { "Duit:Tiket x3" } },
    };

    // The bosses that still wear an amulet: at two and a half times the fame level the others
    // would outgrow the fish the fame caps (Jagoan Serit with its fang amulet beat three
    // level-18 fish every time at level 45). None now.
    private static readonly string[] WithAmulet = System.Array.Empty<string>();

    [Theory]
    [MemberData(nameof(Bosses))]
    public void A_boss_stage_puts_the_boss_alone_against_a_team_in_the_lagoon(string stage, string boss, string[] reward)
    {
        var library = Library();
        var data = library.Load<BattleData>("stages/" + stage);
        var enemy = library.LoadTemplate("templates/enemies/" + boss);

        Assert.Null(data.Validate());
        Assert.Equal(BattleData.GameMode.Vs3, data.mode);
        Assert.Equal("Arena Laguna", data.Scene);
        Assert.True(File.Exists(Path.Combine(Folder, "scenes", data.Scene + ".json")));
        Assert.Same(enemy, data.Enemy);
        Assert.Equal(new[] { enemy }, data.EnemyTable);
        // The stage's name is the boss's, the key the battle and the string tables use.
        Assert.Equal(enemy.GetComponent<EnemyBehaviour>()!.LocalName, data.Name);
        Assert.Equal((300, 60), (data.ExperienceOfWin, data.ExperienceOfLose));

        if (Array.IndexOf(WithAmulet, stage) >= 0)
        {
            var amulets = Assert.Single(data.EnemyAzimat);
            Assert.Equal(0, amulets.usedfor);
            Assert.InRange(amulets.Azimat.Count, 1, 2);
            Assert.All(amulets.Azimat, Assert.NotNull);
        }
        else Assert.Empty(data.EnemyAzimat);

        Assert.Equal(reward, data.RewardWinFirst.Select(l => l.item!.ID + " x" + l.CountMin));
        Assert.Empty(data.RewardWin);
        Assert.Empty(data.fc); // a boss of the day is open to everyone
    }

    [Theory]
    [MemberData(nameof(Bosses))]
    public void Both_locales_describe_a_boss_and_say_a_win_counts_for_the_tournament(string stage, string boss, string[] reward)
    {
        _ = reward;
        var library = Library();
        var strings = new StringTables(Folder);
        string name = library.LoadTemplate("templates/enemies/" + boss).GetComponent<EnemyBehaviour>()!.LocalName;
        foreach (var (locale, tournament) in new[] { ("id", "babak turnamen"), ("en-US", "tournament round") })
        {
            Assert.True(strings.GetTable("Bos Harian", locale)!.TryGet(stage, out var text), locale + ": no card text for " + stage);
            Assert.Contains(tournament, text, StringComparison.Ordinal);
            Assert.True(strings.GetTable("EnemyName", locale)!.TryGet(name, out _), locale + ": no opponent name for " + name);
        }
    }
}
