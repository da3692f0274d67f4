using System.Text.RegularExpressions;
using Gillbrawl.Engine.Content;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Content;

/// <summary>
/// Citarung's own enemies are copies of the shared ones with lighter blows: the copy must stay the
/// original in every other value (a change to the original that misses the copy would make the
/// village's fights differ from what was measured), and the stages must fight the copies.
/// </summary>
public class VillageEnemyCopyTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder() ?? throw new InvalidOperationException("no content folder");
    private static readonly Regex Attack = new("(\"CharacterAttribution\", \"AtkDamage\": )([0-9]+)");

    [Theory]
    [InlineData("PremanPasar", "Preman")]
    [InlineData("BanditCitarung", "Bandit")]
    [InlineData("PremanKuatCitarung", "PremanKuat")]
    [InlineData("RajaSungaiCitarung", "RajaSungai")]
    public void A_village_copy_is_its_original_with_a_lighter_attack_only(string copy, string original)
    {
        string mine = Read(copy), theirs = Read(original);
        var a = Attack.Match(mine);
        var b = Attack.Match(theirs);
        Assert.True(a.Success && b.Success, "no attack in " + copy + " or " + original);
        Assert.True(int.Parse(a.Groups[2].Value) < int.Parse(b.Groups[2].Value), copy + " hits as hard as " + original);
        Assert.Equal(Attack.Replace(theirs, "$1N", 1), Attack.Replace(mine, "$1N", 1));
    }

    [Theory]
    [InlineData("stages/Citarung_1", new[] { "PremanPasar" })]
    [InlineData("stages/Citarung_3", new[] { "PremanPasar", "PremanPasar", "BanditCitarung" })]
    [InlineData("stages/Citarung_4", new[] { "BanditCitarung", "BanditCitarung", "PremanPasar" })]
    [InlineData("stages/Citarung_5", new[] { "PremanKuatCitarung" })]
    [InlineData("stages/Citarung_6", new[] { "PremanKuatCitarung", "PremanPasar", "PremanKuatCitarung", "BanditCitarung" })]
    [InlineData("stages/Citarung_7", new[] { "PremanKuatCitarung" })]
    [InlineData("stages/Citarung_8", new[] { "RajaSungaiCitarung" })]
    public void The_village_stages_fight_the_village_copies(string stage, string[] enemies)
    {
        // The stage's own enemy first, then its table of rounds, as the file names them.
        string text = File.ReadAllText(Path.Combine(Folder, stage + ".json"));
        var named = new List<string>();
        foreach (Match m in Regex.Matches(text, "@templates/enemies/([A-Za-z]+)")) named.Add(m.Groups[1].Value);
        Assert.Equal(enemies, named.ToArray());
        // And the file loads as a stage with that many opponents.
        var data = new ContentLibrary(Folder, new ContentTypes().Add(typeof(GameManager).Assembly)).Load<BattleData>(stage);
        Assert.Equal(enemies.Length - 1, data.EnemyCount);
    }

    private static string Read(string enemy)
    {
        // The header comment says what the file is; everything after it must match.
        var lines = File.ReadAllLines(Path.Combine(Folder, "templates/enemies/" + enemy + ".json"));
        int first = 0;
        while (first < lines.Length && lines[first].TrimStart().StartsWith("//", StringComparison.Ordinal)) first++;
        return string.Join('\n', lines[first..]);
    }
}
