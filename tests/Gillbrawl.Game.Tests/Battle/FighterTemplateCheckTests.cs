/*
 * Loads small stages and fish from real files and checks that a missing or incomplete fighter is
 * refused with the path of the field at fault, while whole ones load. Each case goes through
 * Library, which writes a fixed set of templates and one item plus the case's own file, then roots
 * a ContentLibrary in that folder. The refusals come as a ContentException from LoadAsset, and the
 * tests look for the expected text inside its message. The folder belongs to one test object and
 * is deleted in Dispose.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>The content check of stages and fish: a battle needs its enemies and its fish as whole fighters.</summary>
public class FighterTemplateCheckTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new object for each case, so the new Guid gives every case its
    /// own folder and cases running side by side never see each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-fighters-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Builds the JSON by replacing two placeholders, since the braces of JSON would clash with
    /// those of an interpolated string. Template("Picture", "SpriteRenderer") gives a root named
    /// Picture whose components hold the single entry of type SpriteRenderer.
    /// </summary>
    private static string Template(string name, params string[] components) =>
        """{ "kind": "Template", "root": { "name": "NAME", "components": [ PARTS ] } }"""
            .Replace("NAME", name)
            .Replace("PARTS", string.Join(", ", components.Select(c => "{ \"type\": \"" + c + "\" }")));

    private ContentLibrary Library(string file, string json)
    {
        var files = new (string, string)[]
        {
            ("templates/Enemy.json", Template("Enemy", "Health", "CharacterAttribution", "DamageCollision", "EnemyBehaviour")),
            ("templates/NoHealth.json", Template("NoHealth", "CharacterAttribution", "DamageCollision", "EnemyBehaviour")),
            ("templates/Picture.json", Template("Picture", "SpriteRenderer")),
            ("templates/Player.json", Template("Player", "Health", "CharacterAttribution", "DamageCollision", "PlayerBehaviour", "Movement")),
            ("templates/NoMovement.json", Template("NoMovement", "Health", "CharacterAttribution", "DamageCollision", "PlayerBehaviour")),
            ("items/Pelet.json", """{ "kind": "TavoItem", "ID": "Pakan:Pelet" }"""),
            (file, json),
        };
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(_folder, path);
            // WriteAllText does not create folders, so templates, items and stages must exist
            // before their first file is written.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        // The kinds named in the JSON, such as BattleData and CupangCharacter, are found through
        // the assembly that holds TavoItem.
        return new ContentLibrary(_folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
    }

    /// <summary>
    /// The expected text is only part of the message. The first row also pins the file name in
    /// front of the path; the others start at the path, where an index such as EnemyTable[1] counts
    /// from zero.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "BattleData", "mode": "Battle" }""", "stages/S.json: $.Enemy: every stage needs an enemy template")]
    [InlineData("""{ "kind": "BattleData", "mode": "EndlessBattle", "Enemy": "@templates/Enemy" }""", "$.EnemyTable: a stage of mode EndlessBattle needs its enemy table")]
    [InlineData("""{ "kind": "BattleData", "mode": "Vs2", "Enemy": "@templates/Enemy" }""", "$.EnemyTable: a stage of mode Vs2 needs its enemy table")]
    [InlineData("""{ "kind": "BattleData", "mode": "Battle", "Enemy": "@templates/Picture" }""", "$.Enemy: the fighter template 'Picture' has no EnemyBehaviour")]
    [InlineData("""{ "kind": "BattleData", "mode": "Vs3", "Enemy": "@templates/Enemy", "EnemyTable": ["@templates/Enemy", "@templates/NoHealth"] }""", "$.EnemyTable[1]: the fighter template 'NoHealth' has no Health")]
    [InlineData("""{ "kind": "BattleData", "mode": "Battle", "Enemy": "@templates/Player" }""", "$.Enemy: the fighter template 'Player' has no EnemyBehaviour")]
    [InlineData("""{ "kind": "BattleData", "mode": "EndlessBattle", "Enemy": "@templates/Enemy", "EnemyTable": ["@templates/Enemy"], "PerRoundDrop": [{ "Barang": { "item": "@items/Pelet", "CountMin": 1 } }] }""", "$.PerRoundDrop[0].Barang.array: a drop needs the sub-entries it pays")]
    [InlineData("""{ "kind": "BattleData", "mode": "EndlessBattle", "Enemy": "@templates/Enemy", "EnemyTable": ["@templates/Enemy"], "rd": [{ "Barang": { "array": [{ "item": "@items/Pelet" }] } }] }""", "$.rd[0].Barang.item: a drop names its item")]
    [InlineData("""{ "kind": "BattleData", "mode": "EndlessBattle", "Enemy": "@templates/Enemy", "EnemyTable": ["@templates/Enemy"], "rd": [{ "Barang": { "item": "@items/Pelet", "array": [{ "item": "@items/Pelet" }, { "CountMin": 2 }] } }] }""", "$.rd[0].Barang.array[1].item: every paid sub-entry names its item")]
    public void A_stage_without_its_enemies_as_fighters_names_the_field(string json, string message)
    {
        var library = Library("stages/S.json", json);
        var e = Assert.Throws<ContentException>(() => library.LoadAsset("stages/S"));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Player passes and NoMovement fails on Movement alone, so the last row shows that the check
    /// of a fish goes beyond PlayerBehaviour.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "CupangCharacter", "ID": "Cupang:X" }""", "items/Fish.json: $.Character: every fish needs its fighter template")]
    [InlineData("""{ "kind": "CupangCharacter", "ID": "Cupang:X", "Character": "@templates/Enemy" }""", "$.Character: the fighter template 'Enemy' has no PlayerBehaviour")]
    [InlineData("""{ "kind": "CupangCharacter", "ID": "Cupang:X", "Character": "@templates/NoMovement" }""", "$.Character: the fighter template 'NoMovement' has no Movement")]
    public void A_fish_without_a_whole_fighter_names_the_field(string json, string message)
    {
        var library = Library("items/Fish.json", json);
        var e = Assert.Throws<ContentException>(() => library.LoadAsset("items/Fish"));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The counterpart of the refusals: without it, a check that refused everything would still
    /// pass them.
    /// </summary>
    [Fact]
    public void A_team_stage_and_a_fish_with_whole_fighters_load()
    {
        var stage = Library("stages/S.json", """{ "kind": "BattleData", "mode": "Vs2", "Enemy": "@templates/Enemy", "EnemyTable": ["@templates/Enemy", "@templates/Enemy"] }""")
            .Load<BattleData>("stages/S");
        Assert.Equal(2, stage.EnemyTable.Count);
        var fish = Library("items/Fish.json", """{ "kind": "CupangCharacter", "ID": "Cupang:X", "Character": "@templates/Player" }""").Load<CupangCharacter>("items/Fish");
        Assert.NotNull(fish.Character);
    }

    public void Dispose()
    {
        // A folder that was never made, or a file still held open, raises an IOException here. It
        // is swallowed so that cleaning up cannot fail a test that has passed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
