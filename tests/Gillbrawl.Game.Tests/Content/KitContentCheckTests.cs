/*
 * Loads small enemy templates from a scratch content folder to check that a bad index, a missing
 * reference or an empty name is refused at load time. Enemy builds the JSON, Templates varies the
 * skill count and the last component, and the theory writes, loads and deletes. A refused case
 * must name both the file and the field at fault.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Content;

public class KitContentCheckTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    /// <summary>
    /// The varied component is always the fifth, index 4, after Health, EnemyBehaviour,
    /// EnemyAIAttack and PlayerRanged. A count of 2 gives skills S0 and S1; the projectile list has
    /// two entries in every case.
    /// </summary>
    private static string Enemy(int skills, string component)
    {
        var list = string.Join(", ", Enumerable.Range(0, skills).Select(i => "{ \"Identifier\": \"S" + i + "\" }"));
        return """{ "kind": "Template", "root": { "name": "Bad", "components": [ { "type": "Health" }, { "type": "EnemyBehaviour" }, { "type": "EnemyAIAttack", "Skill": [""" + list + "] }, "
            + """{ "type": "PlayerRanged", "projectile": [ {}, {} ] }, """ + component + " ] } }";
    }

    /// <summary>
    /// The cases sit on either side of each limit: two skills are refused and three load, and Index
    /// 2 of two projectiles is refused while Index 1 loads. Loading cases leave the field empty, as
    /// it is not read for them.
    /// </summary>
    public static TheoryData<string, string, bool> Templates => new()
    {
        { Enemy(2, """{ "type": "AiSkillStater", "EAA": "#Bad:EnemyAIAttack" }"""), "EAA", false },
        { Enemy(3, """{ "type": "AiSkillStater", "EAA": "#Bad:EnemyAIAttack" }"""), "", true },
        { Enemy(3, """{ "type": "AiSkillStater" }"""), "EAA", false },
        { Enemy(3, """{ "type": "SpawnPosByCentral", "Namae": "ArenaTop", "Index": 2, "PR": "#Bad:PlayerRanged" }"""), "Index", false },
        { Enemy(3, """{ "type": "SpawnPosByCentral", "Namae": "ArenaTop", "Index": 1, "PR": "#Bad:PlayerRanged" }"""), "", true },
        { Enemy(3, """{ "type": "SpawnPosByCentral", "Namae": "", "Index": 0, "PR": "#Bad:PlayerRanged" }"""), "Namae", false },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_gate_or_redirect_past_its_list_fails_the_load_naming_the_file_and_the_field(string json, string field, bool loads)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gillbrawl-kit-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = Path.Combine(dir, "templates", "Bad.json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
            File.Copy(Path.Combine(Folder, "project", "layers.json"), Path.Combine(Directory.CreateDirectory(Path.Combine(dir, "project")).FullName, "layers.json"));
            var library = new ContentLibrary(dir, new ContentTypes().Add(typeof(TavoItem).Assembly));
            if (loads)
            {
                Assert.NotNull(library.LoadTemplate("templates/Bad"));
                // The finally block still runs on this return, so the folder goes in both
                // outcomes.
                return;
            }
            var e = Assert.Throws<ContentException>(() => library.LoadTemplate("templates/Bad"));
            Assert.Equal("templates/Bad.json", e.File);
            // Adding a component before the varied one in Enemy would shift this index.
            Assert.True(e.JsonPath.Contains("components[4]"), e.Message);
            // The field may appear in the path or only in the problem text, so the two are
            // searched together.
            Assert.True((e.JsonPath + " " + e.Problem).Contains(field), e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
