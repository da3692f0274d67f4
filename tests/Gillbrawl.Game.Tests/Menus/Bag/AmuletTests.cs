/*
 * Drives the amulet panel the way a player does and checks what it shows, what the records hold
 * and what reaches the file. Most tests start from Menu, which opens the bag on Plakat, then call
 * Equip and move the clock with At, stepping frames after each change so the panel can catch up
 * before anything is read. Slots hold an amulet's RegisterID, and the amulet's own attributes hold
 * its wearer, the end of its wait and whether it is active. The advert test also needs a gate,
 * which Ready brings to the point of offering a reward.
 */
using Gillbrawl.Engine.Adverts;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Menus.Bag;

public class AmuletTests
{
    // A fish (health 100 from its template, 110 at level 1, so 20% is 22) and two free amulets: "HP" 20% and "ATK" +2.5%.
    private static (BagFixture B, TavoItemSaveData Plakat, TavoItemSaveData Halfmoon, TavoItemSaveData Sisik, TavoItemSaveData Taring) Menu(bool withGate = false)
    {
        // The fixture is returned open, so each caller takes it over with its own using.
        var b = new BagFixture();
        var plakat = b.Fish(b.F.Items.Plakat, 11);
        var halfmoon = b.Fish(b.F.Items.Halfmoon, 12);
        var sisik = b.Amulet(b.F.Items.AmuletPercent, 21, new Attributes("HP", "%", 20));
        // The Shield attribute is zero on purpose: its detail line must still appear, as " Shield
        // 0.00%".
        var taring = b.Amulet(b.F.Items.AmuletAttack, 22, new Attributes("ATK", "%", 2.5f), new Attributes("Shield", "%", 0));
        b.Build(withGate, plakat, halfmoon, sisik, taring);
        b.Pass();
        b.Bag.ShowInfo(plakat);
        b.F.Host.Step(2);
        return (b, plakat, halfmoon, sisik, taring);
    }

    /// <summary>
    /// Puts an amulet in a slot of the fish being shown. The order matters: the slot is chosen
    /// first, then the amulet, and only the third call commits the pair. The two frames let the
    /// panel and its texts refresh.
    /// </summary>
    private static void Equip(BagFixture b, int slot, TavoItemSaveData amulet)
    {
        b.Amulets.SelectSomeOne(slot);
        b.Amulets.SelectSelectorButton(amulet);
        b.Amulets.SetSelectedAzimat();
        b.F.Host.Step(2);
    }

    [Fact]
    public void An_equipped_amulet_waits_15_minutes_then_counts_and_is_saved_active()
    {
        var (b, plakat, _, sisik, _) = Menu();
        using var _b = b;
        // minute m: equipped, waiting until m + 15, nothing summed yet and nothing saved
        Equip(b, 0, sisik);
        // UseDelay holds the minute at which the wait ends, not the length of the wait.
        Assert.Equal(b.Now + 15, sisik.SearchVariableFloat("UseDelay"));
        Assert.Equal(21, plakat.AzimatSave[0]);
        Assert.Equal(0, sisik.SearchVariableFloat("Activated"));
        Assert.Equal("", b.Shown("HPNameBNS2"));
        Assert.Equal("Aktif Dalam 15 Menit", b.Shown("Delay"));
        // m + 7
        b.At(7);
        b.F.Host.Step(2);
        // The text counts what is left: 15 minutes less the 7 that have passed gives 8.
        Assert.Equal("Aktif Dalam 8 Menit", b.Shown("Delay"));
        Assert.Equal(b.Amulets.disactiveColor, b.Amulets.Delay!.Color);
        // m + 15: active, in the sum, on the detail and in the file
        b.At(15);
        b.F.Host.Step(2);
        Assert.Equal("Telah Aktif", b.Shown("Delay"));
        Assert.Equal(1, sisik.SearchVariableFloat("Activated"));
        Assert.Equal(22, plakat.SearchVariableFloat("AzimatHPBonus"));
        Assert.Equal("+(22)", b.Shown("HPNameBNS2"));
        // Nothing in this test calls SaveThis, so finding the values in the file shows that the
        // activation led to a save by itself.
        var stored = b.F.ReadInventoryFile();
        Assert.Equal(1, stored.Single(e => e.RegisterID == 21).SearchVariableFloat("Activated"));
        Assert.Equal(22, stored.Single(e => e.RegisterID == 11).SearchVariableFloat("AzimatHPBonus"));
        Assert.Equal(b.Amulets.activeColor, b.Amulets.Delay.Color);
    }

    [Fact]
    public void Lines_show_two_invariant_decimals_and_skip_hidden_values()
    {
        // A plus sign is added only above zero; a negative number brings its own minus. The
        // scaling text follows the two decimals, so "+" ends the third line.
        Assert.Equal(" ATK +2.50%", AzimatLister.Line(new Attributes("ATK", "%", 2.5f)));
        Assert.Equal(" ATK 0.00%", AzimatLister.Line(new Attributes("ATK", "%", 0)));
        Assert.Equal(" HP -3.25+", AzimatLister.Line(new Attributes("HP", "+", -3.25f)));
        var (b, _, _, _, taring) = Menu();
        using var _b = b;
        Equip(b, 1, taring);
        b.Amulets.SelectSelectorButton(taring);
        b.F.Host.Step();
        // Rows being replaced can still be children while they wait to be destroyed, so only the
        // live ones are read.
        var lines = b.Amulets.SubBuffHolder!.Children.Where(c => !c.Object.IsDestroying())
            .Select(c => c.Object.GetComponent<Engine.UI.Text>()!.Content).ToList();
        Assert.Equal(new[] { " ATK +2.50%", " Shield 0.00%" }, lines);
    }

    [Fact]
    public void The_list_offers_only_amulets_no_fish_wears_and_equip_and_sale_act_on_the_fish_shown()
    {
        var (b, plakat, halfmoon, sisik, taring) = Menu();
        using var _b = b;
        // The comparison includes order: free amulets are offered in the order they were given to
        // Build.
        Assert.Equal(new[] { sisik, taring }, b.Offered());
        Equip(b, 0, sisik);
        Assert.Equal(new[] { taring }, b.Offered());

        // Sisik chosen through Plakat's slot, then Halfmoon shown: Halfmoon's empty slot cannot take it.
        b.Amulets.SelectSomeOne(0);
        // Choosing a filled slot also makes the amulet worn there the current choice.
        Assert.Same(sisik, b.Amulets.SetZimat);
        b.Bag.ShowInfo(halfmoon);
        b.F.Host.Step(2);
        // Showing another fish must drop that choice, or the next confirm could act on an amulet
        // Plakat still wears.
        Assert.NotSame(sisik, b.Amulets.SetZimat);
        b.Amulets.SelectSomeOne(2);
        b.Amulets.SelectSelectorButton(sisik);
        b.Amulets.SetSelectedAzimat();
        // The confirm is refused: all four slots stay at -1, the mark of an empty slot, and the
        // amulet still names Plakat as its user.
        Assert.Equal(new[] { -1, -1, -1, -1 }, halfmoon.AzimatSave);
        Assert.Equal(plakat.RegisterID, sisik.SearchVariableFloat("User"));

        // Taking it off Plakat lists it again.
        b.Bag.ShowInfo(plakat);
        b.F.Host.Step(2);
        b.Amulets.SelectSomeOne(0);
        b.Amulets.RemoveAzimat();
        b.F.Host.Step(2);
        Assert.Equal(-1, plakat.AzimatSave[0]);
        // A User of 0 means that no fish wears the amulet, which is what puts it back on offer.
        Assert.Equal(0, sisik.SearchVariableFloat("User"));
        Assert.Contains(sisik, b.Offered());
    }

    [Fact]
    public void A_sale_pays_the_fixed_price_and_clears_the_amulet_from_every_fish()
    {
        var (b, plakat, halfmoon, sisik, _) = Menu();
        using var _b = b;
        Equip(b, 0, sisik);
        // An old file may show one amulet in two fish's slots.
        halfmoon.AzimatSave[3] = sisik.RegisterID;
        b.At(15);
        b.F.Host.Step(2);
        // The amulet is made active first, so the sale has a counted bonus of 22 to take away
        // again.
        Assert.Equal(22, plakat.SearchVariableFloat("AzimatHPBonus"));

        b.Amulets.SelectSomeOne(0);
        b.Amulets.Sell();
        b.F.Host.Step(2);
        Assert.Equal(500, b.Inventory.GetCountOfItem("Duit:Koin"));
        Assert.Equal(new[] { -1, -1, -1, -1 }, plakat.AzimatSave);
        Assert.Equal(new[] { -1, -1, -1, -1 }, halfmoon.AzimatSave);
        Assert.Equal(0, plakat.SearchVariableFloat("AzimatHPBonus"));
        Assert.DoesNotContain(sisik, b.Inventory.ItemOnInventory);
        Assert.DoesNotContain(b.Amulets.ListOfButton, button => ReferenceEquals(button.item, sisik));
        // With the sold amulet gone nothing is chosen: the name falls back to dashes and the sell
        // button goes off.
        Assert.Equal("-----", b.Shown("AmuletName"));
        Assert.False(b.Amulets.SellButton!.Interactable);
    }

    [Fact]
    public void A_later_load_of_the_file_replaces_the_registered_records_so_its_activations_count()
    {
        var (b, plakat, _, sisik, _) = Menu();
        using var _b = b;
        // Saving first gives LoadGame a file with both amulets. It returns new objects with the
        // same RegisterIDs, so identity tells old records from new ones.
        b.Inventory.SaveThis();
        // The menu entered again: the same amulets as new records.
        var loaded = b.Inventory.LoadGame()!;
        var fish = loaded.Single(e => e.RegisterID == 11);
        var sisik2 = loaded.Single(e => e.RegisterID == 21);
        b.Pass();
        // The lookup is keyed by RegisterID: the new record takes the old one's place, and the
        // count stays at 2 instead of growing to 4.
        Assert.Same(sisik2, AzimatLister.SearchAzimatByRegisterID(21));
        Assert.Equal(2, AzimatLister.AzimatInInven.Count);
        Assert.Same(sisik2, b.Amulets.ListOfButton.Single(button => button.item!.RegisterID == 21).item);

        b.Bag.ShowInfo(fish);
        b.F.Host.Step(2);
        Equip(b, 0, sisik2);
        b.At(15);
        b.F.Host.Step(2);
        // The fish stores only the number 21, so its sum depends on which record that number
        // finds. Were it still the old one, the activation on sisik2 would not count towards the
        // 22.
        Assert.Equal(22, WorldCalculator.CombineAzimat(fish).SearchVariableFloat("AzimatHPBonus"));
        Assert.NotSame(sisik, sisik2);
    }

    /// <summary>
    /// Brings the gate to the point where a rewarded advert can be shown and returns that advert,
    /// so the test can close or reward it. A frame follows each completion to let the gate take it
    /// in. The fixture must have been built with a gate, and each new showing in the test calls
    /// this again.
    /// </summary>
    private static ScriptedAd Ready(BagFixture b)
    {
        b.Ads.CompleteInit();
        b.F.Host.Step();
        var ad = b.Ads.CompleteLoad();
        b.F.Host.Step();
        Assert.True(b.Gate!.CanRewardAdd());
        return ad;
    }

    [Fact]
    public void An_advert_reward_activates_the_chosen_slot_at_once_and_a_closed_advert_leaves_no_handler()
    {
        var (b, plakat, _, sisik, taring) = Menu(withGate: true);
        using var _b = b;
        var skipper = b.Amulets.Object.AddComponent<AzimatSkipper>();
        Equip(b, 0, sisik);
        Equip(b, 1, taring);

        // Closed without a reward, then a reward for another user: nothing activates.
        b.Amulets.SelectSomeOne(0);
        var ad = Ready(b);
        skipper.ShowAdd();
        skipper.ShowAdd();
        // The count drops from 2 to 1 when the advert closes. The handler that stays activates
        // nothing, as the reward for the other user shows further down.
        Assert.Equal(2, b.Gate!.OnAds.Count);
        ad.Close();
        b.F.Host.Step();
        Assert.Equal(1, b.Gate.OnAds.Count);
        var other = new List<string>();
        b.Gate.Subscribe(other.Add);
        ad = Ready(b);
        b.Gate.ShowRewardedAd();
        ad.Reward();
        b.F.Host.Step(2);
        Assert.Single(other);
        // Slot 0 is still chosen here, so a handler left over from the closed advert would have
        // activated this amulet.
        Assert.Equal(0, sisik.SearchVariableFloat("Activated"));

        ad = Ready(b);
        skipper.ShowAdd();
        ad.Reward();
        b.F.Host.Step(2);
        // The clock has not moved since the amulets were equipped, so the activation can only come
        // from the reward. It reaches the chosen slot 0 and leaves slot 1 waiting.
        Assert.Equal(1, sisik.SearchVariableFloat("Activated"));
        Assert.Equal(0, taring.SearchVariableFloat("Activated"));
        Assert.Equal(22, plakat.SearchVariableFloat("AzimatHPBonus"));
        Assert.Equal("Telah Aktif", b.Shown("Delay"));
    }

    [Fact]
    public void With_no_fish_shown_the_slots_are_empty_and_the_buttons_off_and_a_skip_without_a_slot_warns_once()
    {
        using var b = new BagFixture();
        var sisik = b.Amulet(b.F.Items.AmuletPercent, 21, new Attributes("HP", "%", 20));
        var coins = TestItems.Entry(b.F.Items.Coin, 5);
        b.Build(holdings: new[] { sisik, coins });
        b.Pass();
        b.Bag.ShowInfo(coins);
        b.F.Host.Step(2);
        // An empty slot still has an item object, with RegisterID -1, so the test reads through
        // SelectedItem instead of expecting null.
        Assert.All(b.Amulets.azimatlist, slot => Assert.Equal(-1, slot.SelectedItem!.RegisterID));
        Assert.False(b.Amulets.AddButton!.ActiveSelf);
        Assert.False(b.Amulets.RemoveButton!.ActiveSelf);
        b.Amulets.SetSelectedAzimat();
        b.Amulets.SkipCurrent();
        b.Amulets.SkipCurrent();
        // Neither the confirm nor the skips may touch a free amulet: the attribute is absent, not
        // merely zero.
        Assert.Null(sisik.SearchAttribute("UseDelay"));
        Assert.Single(b.F.Log.Warnings, w => w.Contains("nothing to activate"));
        var skipper = b.Amulets.Object.AddComponent<AzimatSkipper>();
        skipper.ShowAdd();
        // This bag was built without asking for a gate, so showing an advert ends in a warning.
        Assert.Single(b.F.Log.Warnings, w => w.Contains("no advert gate"));
    }
}
