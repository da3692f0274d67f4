/*
 * Checks the detail side of the bag: the lines, attribute rows, description and model that
 * ShowInfo fills in for one entry. Each test creates its entries, hands them to Build and then
 * shows them. Texts can be read straight after ShowInfo, while checks on replaced rows or models
 * first step a frame so that the old objects are gone. Several tests show a second entry, or the
 * same one twice, because leftovers from the previous one are what they look for.
 */
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Menus.Bag;

public class BagDetailTests
{
    // Base health comes from the fighter template (Plakat 100, Halfmoon 150), scaled by level.
    [Theory]
    [InlineData("Plakat", 2, 100, " 120", "0/240", "Level 2")]
    [InlineData("Halfmoon", 21, 150, " 465", "0/3565", "Level 21")]
    [InlineData("Plakat", 0, 100, " 100", "0/100", "Level 0")]
    public void Health_experience_and_level_lines_carry_no_float_noise(string fish, float level, float baseHp, string health, string experience, string levelLine)
    {
        // Each level adds a tenth of the base health: Plakat at level 2 gives 100 + 2 x 10 = 120,
        // Halfmoon at level 21 gives 150 + 21 x 15 = 465. The texts must be whole numbers even
        // though the level and base are floats.
        using var b = new BagFixture();
        var kind = fish == "Plakat" ? (CupangCharacter)b.F.Items.Plakat : b.F.Items.Halfmoon;
        var entry = b.Fish(kind, 11, level);
        b.Build(holdings: entry);
        b.Bag.ShowInfo(entry);
        // The record keeps the unscaled base; only the shown line carries the level.
        Assert.Equal(baseHp, entry.SearchVariableFloat("HP"));
        Assert.Equal(health, b.Shown("HPName"));
        Assert.Equal(experience, b.Shown("ExpCount"));
        Assert.Equal(levelLine, b.Shown("LevelCount"));
    }

    [Theory]
    [InlineData(0.5f, "")]
    [InlineData(0.8f, "")]
    [InlineData(3.7f, "+(3)")]
    [InlineData(-2.9f, "-(2)")]
    [InlineData(-0.5f, "")]
    public void Amulet_bonus_text_cuts_the_fraction_and_hides_small_values(float bonus, string expected)
    {
        using var b = new BagFixture();
        var entry = b.Fish(b.F.Items.Plakat, 11, 1, 0, new Attributes("AzimatHPBonus", "", bonus), new Attributes("AzimatShdBonus", "", bonus));
        b.Build(holdings: entry);
        b.Bag.ShowInfo(entry);
        // The fraction is cut towards zero, so 3.7 shows 3 and -2.9 shows 2 with its minus outside
        // the brackets. Whatever cuts to 0, such as 0.8 or -0.5, shows nothing.
        Assert.Equal(expected, b.Shown("HPNameBNS2"));
        Assert.Equal(expected, b.Shown("ShieldBns2"));
    }

    [Fact]
    public void Own_bonuses_show_only_above_zero_and_the_stat_lines_follow_the_template()
    {
        using var b = new BagFixture();
        var entry = b.Fish(b.F.Items.Plakat, 11, 2, 0, new Attributes("HPBNS", "", 0), new Attributes("AtkBNS", "", 12));
        b.Build(holdings: entry);
        b.Bag.ShowInfo(entry);
        // A bonus attribute that exists but is zero leaves its text empty, just as if there were
        // none.
        Assert.Equal("", b.Shown("HPNameBNS"));
        Assert.Equal("+(12)", b.Shown("AtkNameBNS"));
        Assert.Equal("24", b.Shown("AtkName"));
        Assert.Equal(" 48", b.Shown("ShieldName"));
        Assert.Equal(" 6", b.Shown("AtkCDName"));
        Assert.Equal("Common", b.Shown("Rarity"));
        Assert.True(b.Bag.TitikTiga!.ActiveSelf);
    }

    [Fact]
    public void Attribute_rows_skip_experience_and_a_zero_amount_shows_only_its_scaling()
    {
        using var b = new BagFixture();
        var entry = b.Fish(b.F.Items.Plakat, 11, 1, 30, new Attributes("Tenaga", "%", 0), new Attributes("Sirip", "x", 2.5f));
        b.Build(holdings: entry);
        b.Bag.ShowInfo(entry);
        var rows = b.Bag.bonusInfo;
        Assert.DoesNotContain(rows, r => r.Name == "Experience");
        var zero = rows.Single(r => r.Name == "Tenaga");
        // A zero amount drops the number and leaves the scaling alone: "%" and not "0%".
        Assert.Equal("%", zero.QuantityT!.Content);
        Assert.Equal("2.5x", rows.Single(r => r.Name == "Sirip").QuantityT!.Content);

        // A second entry replaces the rows instead of piling them up.
        b.Bag.ShowInfo(entry);
        // The replaced rows leave the holder only once a frame has run; counting sooner could
        // include both sets.
        b.F.Host.Step();
        Assert.Equal(rows.Length, b.Bag.AttributeHolder!.ChildCount);
    }

    [Fact]
    public void A_non_fish_hides_the_fish_actions_and_an_unknown_id_keeps_its_own_texts_with_one_warning()
    {
        using var b = new BagFixture();
        var coins = TestItems.Entry(b.F.Items.Coin, 50);
        // The registry has no item with this ID, so the texts can come only from the entry itself.
        var stray = new TavoItemSaveData { ID = "Cupang:Hilang", Name = "Lost", Description = "own words", Count = 1 };
        b.Build(holdings: new[] { coins, stray });
        b.Bag.ShowInfo(coins);
        Assert.False(b.Bag.TitikTiga!.ActiveSelf);
        Assert.Null(b.Bag.SpwCup);
        b.Bag.ShowInfo(stray);
        // The second showing is there for the warning count below: the same unknown ID must not
        // warn again.
        b.Bag.ShowInfo(stray);
        Assert.Equal("own words", b.Shown("Description"));
        Assert.Null(b.Bag.ItemIcon!.tex);
        Assert.Null(b.Bag.SpwCup);
        Assert.Single(b.F.Log.Warnings, w => w.Contains("Cupang:Hilang"));
    }

    [Fact]
    public void The_description_follows_the_language_and_a_missing_key_keeps_the_asset_text()
    {
        using var b = new BagFixture();
        // Only Plakat's key is written for this locale, which leaves Halfmoon to show the
        // fallback.
        b.F.WriteStrings("en-US", new[] { ("CupangName", "Cupang:PlakatDesc", "A tough fighter.") });
        var plakat = b.Fish(b.F.Items.Plakat, 11);
        var halfmoon = b.Fish(b.F.Items.Halfmoon, 12);
        b.Build(holdings: new[] { plakat, halfmoon });
        var strings = b.F.World.GetSystem<Engine.Text.StringTables>()!;
        b.Bag.ShowInfo(plakat);
        Assert.Equal("Ikan petarung yang tangguh.", b.Shown("Description"));
        Assert.True(strings.SelectLocale(strings.IndexOfLocale("en-US")));
        // Shown again so that the description is looked up in the locale just selected.
        b.Bag.ShowInfo(plakat);
        Assert.Equal("A tough fighter.", b.Shown("Description"));
        b.Bag.ShowInfo(halfmoon);
        // With no entry for its key, the text comes from the item asset and not from the other
        // locale's table.
        Assert.Equal("Halfmoon (own description)", b.Shown("Description"));
    }

    [Fact]
    public void A_model_made_from_the_rig_wears_the_fighters_colours_part_for_part()
    {
        using var b = new BagFixture();
        var rigBody = b.Model.Transform.Find("Body")!.Object.AddComponent<Engine.Rendering.SpriteRenderer>();
        rigBody.Material = new Engine.Rendering.MaterialBlock { Hue = 0.075f };
        // The rig has Body with Tail below it, while the fighter gets only Body. Parts are matched
        // by their place in the tree, so Body finds colours to wear and Body/Tail finds none.
        var fin = new SceneObject("Tail");
        fin.Transform.SetParent(b.Model.Transform.Find("Body"), false);
        fin.AddComponent<Engine.Rendering.SpriteRenderer>().Material = new Engine.Rendering.MaterialBlock { Hue = 0.125f };
        var fighter = new SceneObject("Plakat");
        var body = new SceneObject("Body");
        body.Transform.SetParent(fighter.Transform, false);
        var colours = new Engine.Rendering.MaterialBlock { Hue = 0.6f, Saturation = 0.74f, Brightness = 0.5f, Contrast = 0.56f };
        body.AddComponent<Engine.Rendering.SpriteRenderer>().Material = colours;
        (b.F.Items.Plakat.CharacterMedel, b.F.Items.Plakat.Character) = (b.Model, fighter);
        var plakat = b.Fish(b.F.Items.Plakat, 11);
        b.Build(holdings: new[] { plakat });

        b.Bag.ShowInfo(plakat);
        b.F.Host.Step();

        var shown = b.Bag.SpwCup!.Transform;
        var shownBody = shown.Find("Body")!.Object.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        Assert.Equal(colours.Values, shownBody.MaterialValues);
        // Equal values in a separate block: a later change to the shown model's material cannot
        // recolour the fighter.
        Assert.NotSame(colours, shownBody.Material);
        // A part the fighter lacks keeps the rig's colours, and the rig itself is untouched.
        Assert.Equal(0.125f, shown.Find("Body/Tail")!.Object.GetComponent<Engine.Rendering.SpriteRenderer>()!.MaterialValues.Hue);
        Assert.Equal(0.075f, rigBody.MaterialValues.Hue);
    }

    [Fact]
    public void The_model_is_a_stripped_copy_replaced_per_fish_and_gone_for_other_items()
    {
        using var b = new BagFixture();
        // Only Plakat is given a rig here, so the two fish exercise different ways of making the
        // model.
        b.F.Items.Plakat.CharacterMedel = b.Model;
        var plakat = b.Fish(b.F.Items.Plakat, 11);
        var halfmoon = b.Fish(b.F.Items.Halfmoon, 12);
        var coins = TestItems.Entry(b.F.Items.Coin, 5);
        b.Build(holdings: new[] { plakat, halfmoon, coins });
        // Counted before the first model is made, so that only errors raised by showing it can
        // fail the check below.
        int errors = b.F.Log.Errors.Count;

        b.Bag.ShowInfo(plakat);
        b.F.Host.Step(3);
        var model = b.Bag.SpwCup!;
        // The suffix is removed from both sides, so the name matches whether or not the copy
        // carries "(Clone)".
        Assert.Equal("Plakat Model(Clone)".Replace("(Clone)", ""), model.Name.Replace("(Clone)", "").Trim());
        Assert.Same(b.Bag.SpwCupTran, model.Transform.Parent);
        Assert.All(model.Components, c => Assert.True(c is Animator, c.GetType().Name + " stayed on the model's root"));
        var animator = model.GetComponent<Animator>()!;
        // Events and root motion are off, so the clip only poses the model in place, and unscaled
        // time keeps it moving while the game's time scale is zero.
        Assert.Equal((false, true, false), (animator.FireEvents, animator.UnscaledTime, animator.ApplyRootMotion));
        Assert.Equal("Body", model.Transform.GetChild(0).Object.Name);
        Assert.Equal(errors, b.F.Log.Errors.Count);

        b.Bag.ShowInfo(halfmoon);
        b.F.Host.Step();
        // The old model is destroyed, not just hidden, and the holder is left with one child.
        Assert.False(model.IsAlive());
        Assert.Equal(1, b.Bag.SpwCupTran!.ChildCount);
        // Unlike the copy of the rig, this model still has its Movement component, and it is
        // marked DisplayOnly.
        Assert.NotNull(b.Bag.SpwCup!.GetComponentInChildren<Movement>(includeInactive: true));
        Assert.True(b.Bag.SpwCup.DisplayOnly);

        b.Bag.ShowInfo(coins);
        b.F.Host.Step();
        Assert.Equal(0, b.Bag.SpwCupTran.ChildCount);
    }

    [Fact]
    public void A_rename_reaches_the_file_with_the_next_save()
    {
        using var b = new BagFixture();
        var plakat = b.Fish(b.F.Items.Plakat, 11);
        b.Build(holdings: plakat);
        b.Bag.ShowInfo(plakat);
        // SetName only unlocks the text field; SumbmitName takes the new name and locks it again.
        b.Bag.SetName();
        Assert.False(b.Bag.NameTexs!.ReadOnly);
        b.Bag.SumbmitName("Si Biru");
        Assert.True(b.Bag.NameTexs.ReadOnly);
        // The test saves explicitly, so it shows that the rename is on the record the inventory
        // writes, not that renaming saves by itself.
        b.Inventory.SaveThis();
        Assert.Equal("Si Biru", b.F.ReadInventoryFile().Single(e => e.RegisterID == 11).Name);
    }
}
