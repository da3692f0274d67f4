/*
 * Pins the names, the member order and the enum numbers under which records are stored. SaveSchema
 * reports them for a type, and the tests compare them with values written out by hand.
 */
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Data;

/// <summary>The stored class and member names are the file format of players' saves: a reordered or renamed field breaks them.</summary>
public class SaveFormatTests
{
    /// <summary>
    /// Each row holds a type, its stored name and its members separated by spaces. Spellings such
    /// as "Modifer" and "Decription" are part of the format, so correcting a stored name would fail
    /// its row.
    /// </summary>
    [Theory]
    [InlineData(typeof(TavoItemSaveData), "TavoItemSaveData", "ID Name RegisterID Description Modifer AzimatSave Count UIGenerateME UIGenerateME2 FavoriteIndex")]
    [InlineData(typeof(Attributes), "Attributes", "Name Scaling MidName Quantity")]
    [InlineData(typeof(FloatString), "FloatString", "str Iv Fl")]
    [InlineData(typeof(Batel), "Batel", "CupangName Anopang integer AllCupang")]
    [InlineData(typeof(PreferenceSave), "PreferenceSave",
        "Name Icon BossName LastKampung LastRow DailyLimitedItem MasterVolume MusicVolume SFXVolume LastLanguage QualitySetingsLast BuyedSpecia bossOfTheDay TowerData FPSLimit PlayedDailyBoss StatsDebug Counter")]
    [InlineData(typeof(BattleDataSerialized), "BattleDataSerialized",
        "mod ExperienceOnWin Scene EnemyName Name Decription EXPWin EXPLose ListCharacter LootArrage LootCount LootArrage1 LootCount1 CupangLevel sea mode")]
    [InlineData(typeof(SerializedEnemyAzimat), "SerializedEnemyAzimat", "Jimat forCharacter")]
    [InlineData(typeof(ChampionTowerData), "ChampionTowerData", "ReachedLevel BattleDatas")]
    public void Records_keep_their_stored_names_and_member_order(Type record, string storedName, string members)
    {
        Assert.Equal(storedName, SaveSchema.StoredNameOf(record));
        // The comparison is exact, so an added, removed or moved member fails as well as a renamed
        // one.
        Assert.Equal(members.Split(' '), SaveSchema.MemberNamesOf(record));
    }

    [Fact]
    public void The_stage_mode_is_stored_under_its_nested_name_by_number()
    {
        Assert.Equal("BattleData+GameMode", SaveSchema.StoredNameOf(typeof(BattleData.GameMode)));
        // Stages store the mode as a number, so a mode inserted in the middle would change the
        // meaning of those after it. Together with the names below this fixes StoryMode as 0 and
        // Taruhan as 7.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, Enum.GetValues<BattleData.GameMode>().Select(m => (int)m));
        Assert.Equal("StoryMode Battle Adventure EndlessBattle Raid Vs3 Vs2 Taruhan", string.Join(" ", Enum.GetNames<BattleData.GameMode>()));
    }
}
