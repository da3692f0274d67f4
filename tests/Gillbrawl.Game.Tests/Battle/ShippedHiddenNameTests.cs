using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>The shipped arena's hidden-name portrait frame.</summary>
public class ShippedHiddenNameTests
{
    [Fact]
    public void The_portrait_frame_turns_gold_for_BoxTern_from_the_menus_record_or_the_arenas_own_and_nothing_is_written()
    {
        using var b = new ShippedArenaTests.ShippedBattle("stages/KampungUji_1", "Cupang:Plakat");
        b.StepUntil(() => false, 1f);
        var swaps = new List<SetTextureImageWhenPlayerName>();
        b.World.FindAll(swaps);
        var swap = Assert.Single(swaps);
        var image = swap.GetComponent<Image>()!;
        var all = new List<Preference>();
        b.World.FindAll(all);
        var settings = Assert.Single(all);
        Assert.Same(settings, Preference.Setingan);
        Assert.Null(Preference.prefs);
        var own = (image.Sprite, image.Color);
        Assert.NotNull(own.Sprite);
        Assert.True(Color.TryParseHex("#FFC94A", out var gold));

        void Shows(bool match, string because)
        {
            b.Host.Step();
            Assert.True((match ? (swap.ImageMage, gold) : own) == (image.Sprite, image.Color), because);
        }

        // Started from the command line: only the arena's own (designer) record is there.
        Shows(false, "an empty name");
        settings.pref.Name = "BoxTern";
        Shows(true, "BoxTern in the arena's record");
        settings.pref.Name = "boxtern";
        Shows(false, "the case counts");

        // Come from the menu: the record it loaded is the player's, whatever the arena's own says.
        Preference.prefs = new PreferenceSave { Name = "BoxTern" };
        Shows(true, "BoxTern in the menu's record");
        Preference.prefs.Name = "Pelindor";
        settings.pref.Name = "BoxTern";
        Shows(false, "renamed in the menu's record");

        // The battle never loaded the settings, so it never writes them either.
        b.World.Destroy(settings.Object);
        b.Host.Step();
        Assert.False(GameFiles.Store(b.World).Exists(Preference.FileName));
        Assert.True(b.Log.Errors.Count == 0, string.Join("\n", b.Log.Errors));
    }
}
