using System.Text.Json;
using Gillbrawl.Engine.Text;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>
/// The experience card after a battle says how much of the battle's experience the fame cap took:
/// the inventory's pass keeps no fish's experience above its fame level's requirement (165 at
/// fame 1, 240 at fame 2, 525 at fame 5), and the card's note, in the picture's place, names the loss and the cap.
/// </summary>
public class ExperienceCapCardTests
{
    private const string En = "{0} XP lost to the fame cap (level {1}). More fame raises it.";
    private const string Id = "{0} XP hilang oleh batas ketenaran (level {1}). Ketenaran menaikkan batasnya.";

    private static void WriteMainTable(BattleFixture f)
    {
        foreach (var (locale, words) in new[] { ("id", Id), ("en-US", En) })
        {
            var dir = Path.Combine(f.ContentFolder, "strings", locale);
            Directory.CreateDirectory(dir);
            var json = JsonSerializer.Serialize(new
            {
                table = TavoItemSaveData.MainTable,
                locale,
                entries = new Dictionary<string, string> { [GameManager.ExperienceCutKey] = words },
            });
            File.WriteAllText(Path.Combine(dir, TavoItemSaveData.MainTable + ".json"), json);
        }
    }

    // The team's fish with the given experience, and a fame entry, as the inventory file.
    private static void Own(BattleFixture f, Batel team, int fame, params float[] experience)
    {
        for (int i = 0; i < experience.Length; i++) team.Anopang[i]!.SetOveride("Experience", experience[i]);
        var entries = f.OwnTeam(team);
        entries.Add(new TavoItemSaveData { ID = TavoInventory.FameID, Name = "Fame", Count = fame, RegisterID = 500 });
        GameFiles.Store(f.World).Save(TavoInventory.FileName, entries, savedLogText: null);
    }

    private static RewardCard ExperienceCard(BattleFixture.Scene s)
    {
        var holder = s.C.ParentItem!;
        RewardCard? last = null;
        for (int i = 0; i < holder.ChildCount; i++)
            if (!holder.GetChild(i).Object.DestroyRequested) last = holder.GetChild(i).Object.GetComponent<RewardCard>();
        Assert.NotNull(last);
        return last!;
    }

    private static string Note(RewardCard card) => card.Note!.Object.ActiveSelf ? card.Note.Content : "";

    [Theory]
    // fame, experience before, the win's experience, locale, the card's count, the note
    [InlineData(1, 0, 600, "en-US", "600", "435 XP lost to the fame cap (level 1). More fame raises it.")]
    [InlineData(1, 0, 600, "id", "600", "435 XP hilang oleh batas ketenaran (level 1). Ketenaran menaikkan batasnya.")]
    [InlineData(1, 165, 120, "en-US", "120", "120 XP lost to the fame cap (level 1). More fame raises it.")]
    [InlineData(2, 0, 240, "en-US", "240", "")]
    [InlineData(2, 0, 241, "en-US", "241", "1 XP lost to the fame cap (level 2). More fame raises it.")]
    [InlineData(5, 100, 300, "id", "300", "")]
    public void A_single_battle_card_names_what_the_fame_cap_took(int fame, float before, int win, string locale, string count, string note)
    {
        using var f = new BattleFixture(controller: false);
        WriteMainTable(f);
        var strings = f.World.GetSystem<StringTables>()!;
        Assert.True(strings.SelectLocale(strings.IndexOfLocale(locale)));
        var stage = f.Stage(BattleData.GameMode.Battle);
        stage.ExperienceOfWin = win;
        var team = f.Team(1, 1);
        Own(f, team, fame, before);
        var s = RoundDecisionTests.Start(f, stage, team);

        f.EndRound(s, playerWins: true);
        f.Seconds(5.1f);

        var card = ExperienceCard(s);
        Assert.Same(f.XpItem.Icons, card.Icon!.Sprite);
        Assert.Equal((count, note), (card.Counter!.Content, Note(card)));
        // The note takes the picture's place.
        Assert.Equal(note.Length == 0, card.Icon.Object.ActiveSelf);
        // What the note says is what the pass really cut.
        s.Inventory!.UpdateInven();
        var fish = s.Inventory.ItemOnInventory.Single(e => e.RegisterID == 1);
        Assert.Equal(Math.Min(before + win, WorldCalculator.GetLevelUpReq(fame)), fish.SearchVariableFloat("Experience"));
        Assert.Equal(before + win - fish.SearchVariableFloat("Experience"), s.C.XPLost);
    }

    // A team's card names the fish that lost most: 300 on 0 and on 200 under fame 2 (cap 240)
    // loses 60 and 260.
    [Fact]
    public void A_team_battle_card_names_the_largest_cut_of_its_fish()
    {
        using var f = new BattleFixture(controller: false);
        WriteMainTable(f);
        var strings = f.World.GetSystem<StringTables>()!;
        Assert.True(strings.SelectLocale(strings.IndexOfLocale("en-US")));
        var stage = f.Stage(BattleData.GameMode.Vs3);
        stage.EnemyTable = stage.EnemyTable.Take(1).ToList();
        stage.ExperienceOfWin = 300;
        var team = f.Team(1, 1);
        Own(f, team, 2, 0, 200);
        var s = RoundDecisionTests.Start(f, stage, team);

        f.EndRound(s, playerWins: true);
        f.Seconds(1.1f);

        var card = ExperienceCard(s);
        Assert.Equal(("300", "260 XP lost to the fame cap (level 2). More fame raises it."), (card.Counter!.Content, Note(card)));
    }

    [Theory]
    [InlineData(0f, 100, 1f, 0)]
    [InlineData(65f, 100, 1f, 0)]
    [InlineData(66f, 100, 1f, 1)]
    [InlineData(165f, 100, 1f, 100)]
    [InlineData(400f, 100, 1f, 100)]
    [InlineData(0f, 0, 1f, 0)]
    [InlineData(100f, 1000, 10f, 0)]
    [InlineData(1000f, 1000, 10f, 800)]
    public void The_cut_is_what_passes_the_fame_levels_requirement_and_never_more_than_the_gain(float before, int amount, float fame, int lost) =>
        Assert.Equal(lost, GameManager.CutByFame(before, amount, fame));
}
