using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Content;

/// <summary>The regular enemies come in a random hue each battle: one draw for every coloured part, the eye left as it is.</summary>
public class RegularEnemyColourTests
{
    private static readonly ContentLibrary Library = new(ContentLibrary.FindContentFolder(), new ContentTypes().Add(typeof(TavoItem).Assembly));

    [Theory]
    [InlineData("Preman")]
    [InlineData("Bandit")]
    [InlineData("PremanKuat")]
    public void A_regular_enemy_takes_one_random_hue_on_every_coloured_part_and_its_own_shades(string enemy)
    {
        var template = Library.LoadTemplate("templates/enemies/" + enemy);
        Assert.NotNull(template.GetComponent<RandomCharacterColor>());
        // Each coloured part keeps its own saturation, brightness and contrast; the eye has no colour part.
        foreach (var r in template.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            var part = r.Object.GetComponent<InstanceMaterialCS>();
            if (r.Object.Name == "Eye" || r.Material == null)
            {
                Assert.Null(part);
                continue;
            }
            Assert.NotNull(part);
            Assert.Equal((r.Material.Saturation, r.Material.Brightness, r.Material.Contrast), (part!.Saturation, part.Brigthness, part.Contrast));
        }

        using var f = new BattleFixture();
        f.Arena();
        // The colour is a look: the world's own draws go on as if the fish had none.
        var twin = f.World.Random.Fork();
        var fish = f.World.Instantiate(template, Vector3.Zero, 0f);
        f.Step();
        Assert.Equal(twin.NextUInt(), f.World.Random.NextUInt());
        var parts = fish.GetComponentsInChildren<InstanceMaterialCS>(includeInactive: true);
        Assert.Equal(6, parts.Count);
        float hue = parts[0].Hue;
        Assert.All(parts, p => Assert.Equal(hue, p.Hue));
        Assert.InRange(hue, 0f, 1f);

        // A new draw recolours the whole fish at once; a few draws give more than one hue.
        var hues = new HashSet<float> { hue };
        for (int i = 0; i < 4; i++)
        {
            fish.GetComponent<RandomCharacterColor>()!.Random();
            Assert.All(parts, p => Assert.Equal(parts[0].Hue, p.Hue));
            hues.Add(parts[0].Hue);
        }
        Assert.True(hues.Count > 1, "the draws gave one hue only");
        Assert.Empty(f.Log.Errors);
    }
}
