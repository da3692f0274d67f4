/*
 * Checks the small components around the bag's detail: skill cards, stat and price labels, a
 * button and a hint that depend on holdings, and the page switcher. A test adds the component to a
 * built BagFixture, links it to fresh labels, and then selects entries with ShowInfo or changes
 * the inventory. The skill cards must follow the last fish selected, even when it was chosen while
 * they were hidden. The last test also covers the static references to the screen and the hub.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Menus.Bag;

public class BagWidgetTests
{
    /// <summary>
    /// Image and title share one object under the given parent, while the description sits on a
    /// separate object without a parent.
    /// </summary>
    private static (Image Image, Text Title, Text Desc) Card(SceneObject at, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(at.Transform, false);
        return (o.AddComponent<Image>(), o.AddComponent<Text>(), new SceneObject(name + " D").AddComponent<Text>());
    }

    [Fact]
    public void Skill_cards_follow_the_selected_fish_a_b_a_with_table_texts_else_the_cards_own()
    {
        using var b = new BagFixture();
        // Only Plakat gets rows in the table, keyed by its id with "sk1" and "sk1Desc", so
        // Halfmoon has to fall back on the texts of its own TexDes.
        b.F.WriteStrings("id", TestItems.Strings.Append(("CupangName", "Cupang:Plakat:sk1", "Gelembung Tajam")).Append(("CupangName", "Cupang:Plakat:sk1Desc", "Tiupan yang menusuk.")));
        b.F.Items.Plakat.sk1 = new TexDes { Judul = "Sharp Bubble", Description = "own" };
        b.F.Items.Halfmoon.sk1 = new TexDes { Judul = "Moon Fins", Description = "Halfmoon's own" };
        var plakat = b.Fish(b.F.Items.Plakat, 11);
        var halfmoon = b.Fish(b.F.Items.Halfmoon, 12);
        var coins = TestItems.Entry(b.F.Items.Coin, 5);
        b.Build(holdings: new[] { plakat, halfmoon, coins });
        var skills = b.Canvas.AddComponent<InfokanSkill>();
        var (image, title, desc) = Card(b.Canvas, "sk1");
        (skills.sk1, skills.sk1t, skills.sk1d) = (image, title, desc);
        b.F.Host.Step();

        // Returning to Plakat at the end catches cards that keep Halfmoon's texts once they have
        // been filled.
        foreach (var (entry, expectedTitle, expectedDesc) in new[]
                 {
                     (plakat, "Gelembung Tajam", "Tiupan yang menusuk."),
                     (halfmoon, "Moon Fins", "Halfmoon's own"),
                     (plakat, "Gelembung Tajam", "Tiupan yang menusuk."),
                 })
        {
            b.Bag.ShowInfo(entry);
            // No frame runs between the selection and this check, so the cards must be up to date
            // when ShowInfo returns.
            Assert.Equal((expectedTitle, expectedDesc), (title.Content, desc.Content));
            Assert.Same(entry.item, skills.oldcar);
        }
        // Another kind keeps the last fish's cards.
        b.Bag.ShowInfo(coins);
        Assert.Equal("Gelembung Tajam", title.Content);
        Assert.Null(skills.car);
    }

    [Fact]
    public void A_hidden_skill_page_shows_the_fish_tapped_meanwhile_when_it_opens_even_after_the_detail_was_cleared()
    {
        using var b = new BagFixture();
        b.F.Items.Plakat.sk1 = new TexDes { Judul = "Sharp Bubble" };
        b.F.Items.Halfmoon.sk1 = new TexDes { Judul = "Moon Fins" };
        var plakat = b.Fish(b.F.Items.Plakat, 11);
        var halfmoon = b.Fish(b.F.Items.Halfmoon, 12);
        var coins = TestItems.Entry(b.F.Items.Coin, 5);
        b.Build(holdings: new[] { plakat, halfmoon, coins });
        var page = b.F.World.Create("page", b.Canvas.Transform);
        var skills = page.AddComponent<InfokanSkill>();
        var card = b.F.World.Create("sk1", page.Transform);
        var title = card.AddComponent<Text>();
        (skills.sk1, skills.sk1t) = (card.AddComponent<Image>(), title);
        // One frame with the page open lets the component start before it is hidden for the first
        // time.
        b.F.Host.Step();

        // The list is on the other page: fish are tapped while this one is hidden, and the page
        // switch clears the detail with an entry that is no fish.
        foreach (var (tapped, expected) in new[] { (plakat, "Sharp Bubble"), (halfmoon, "Moon Fins"), (plakat, "Sharp Bubble") })
        {
            page.SetActive(false);
            b.F.Host.Step();
            b.Bag.ShowInfo(tapped);
            // Replaces the fish as the current selection, so the page cannot learn which fish to
            // show from the selection when it opens.
            b.Bag.ShowInfo(coins);
            page.SetActive(true);
            b.F.Host.Step();
            Assert.Equal(expected, title.Content);
            // The selection holds no fish at this point, which proves that the title came from the
            // fish remembered earlier.
            Assert.Null(skills.car);
        }
    }

    [Fact]
    public void The_small_widgets_read_the_selection_and_the_holdings()
    {
        using var b = new BagFixture();
        var plakat = b.Fish(b.F.Items.Plakat, 11, 10);
        b.Build(holdings: new[] { plakat, TestItems.Entry(b.Kutu, 1) });
        var w = b.Canvas;
        var lv = w.AddComponent<LVNOL>();
        (lv.Movespd, lv.ATK, lv.Health, lv.Shield) = (new SceneObject("a").AddComponent<Text>(), new SceneObject("b").AddComponent<Text>(), new SceneObject("c").AddComponent<Text>(), new SceneObject("d").AddComponent<Text>());
        var price = w.AddComponent<CupPrice>();
        (price.de, price.namae, price.mag) = (new SceneObject("e").AddComponent<Text>(), new SceneObject("f").AddComponent<Text>(), new SceneObject("g").AddComponent<Image>());
        var feed = b.F.World.Create("Feed", w.Transform).AddComponent<Button>();
        var active = w.AddComponent<AktifJikaItem>();
        (active.btn, active.item) = (feed, b.Kutu);
        var hint = b.F.World.Create("Hint", w.Transform);
        hint.AddComponent<HideWhenHave>().item = b.Artemia;
        b.Bag.ShowInfo(plakat);
        b.F.Host.Step();

        // The fish is level 10, yet the labels show the fighter's base values as the fixture sets
        // them, without any level bonus.
        Assert.Equal(("6", "20", "100", "40"), (lv.Movespd.Content, lv.ATK.Content, lv.Health.Content, lv.Shield.Content));
        Assert.Equal(("3500", "Plakat"), (price.de.Content, price.namae.Content));
        // Kutu is held, so its button can be pressed; Artemia is not, so the hint stays visible.
        // The steps below turn both cases round.
        Assert.True(feed.Interactable);
        Assert.True(hint.ActiveSelf);

        // The count is set to 0 in place, so the button must go by the amount held and not by the
        // mere presence of an entry.
        b.Inventory.ItemOnInventory.Single(e => e.ID == "Pakan:Kutu").Count = 0;
        b.Inventory.AddItem(b.Artemia, 1);
        b.F.Host.Step();
        Assert.False(feed.Interactable);
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void A_page_change_shows_its_page_and_empties_the_detail_and_the_statics_go_with_their_components()
    {
        using var b = new BagFixture();
        var plakat = b.Fish(b.F.Items.Plakat, 11);
        b.Build(holdings: plakat);
        var pages = b.Bag.Object.AddComponent<PartionManager>();
        var fishPage = b.F.World.Create("Ikan", b.Canvas.Transform);
        var skillPage = b.F.World.Create("Skill", b.Canvas.Transform);
        pages.obj = new[] { fishPage, skillPage };
        b.F.Host.Step();
        b.Bag.ShowInfo(plakat);
        pages.ChangeU(1);
        Assert.Equal((false, true), (fishPage.ActiveSelf, skillPage.ActiveSelf));
        // The switcher selects an entry of its own in place of the fish, and that is what empties
        // the bonus text and hides TitikTiga.
        Assert.Same(pages.dat, b.Bag.LateClick);
        Assert.Equal("", b.Shown("HPNameBNS"));
        Assert.False(b.Bag.TitikTiga!.ActiveSelf);

        Assert.Same(b.Bag, InventoryDisplay.IDss);
        Assert.Same(b.Hub, GlobalListener.instance);
        b.F.World.Destroy(b.Bag.Object);
        b.F.World.Destroy(b.Hub.Object);
        b.F.Host.Step();
        // Assert.Null wants a true null reference, so the statics must be cleared and may not go
        // on pointing to a destroyed component.
        Assert.Null(InventoryDisplay.IDss);
        Assert.Null(GlobalListener.instance);
    }
}
