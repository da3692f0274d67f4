using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The feeding panel: lists the foods held, feeds one to the fish selected in the bag and makes
/// that fish full for a day of the minute clock. While the fish is full the notice
/// <see cref="infoKenyang"/> opens instead.
/// </summary>
public class BeriPanganan : Component
{
    /// <summary>A meal keeps the fish full until this many minutes later (the panel opens again at that minute).</summary>
    public const float FullMinutes = 1199f;

    /// <summary>The marker a meal leaves for one second under the inventory's object (the feeding mission counts them).</summary>
    public const string MealMarker = "Makan";

    public new Text? Name;
    public Text? Deskripsi;

    /// <summary>How many of the chosen food are held.</summary>
    public Text? Sisa;

    /// <summary>The meal sound.</summary>
    public AudioSource? AS;

    /// <summary>Shown instead of the panel while the fish is full.</summary>
    public SceneObject? infoKenyang;

    /// <summary>One food button: a <see cref="PangananButton"/>.</summary>
    public SceneObject? obj;

    public Button? BuyBut;

    /// <summary>Parent of the food buttons.</summary>
    public Transform? newpar;

    /// <summary>The chosen food; none until a food button is tapped.</summary>
    public TavoItem? sel;

    /// <summary>The chosen food's entry.</summary>
    public TavoItemSaveData? bp;

    private bool _warnedNoFish, _warnedNoParts;

    protected override void OnEnabled()
    {
        var fish = SelectedFish();
        if (fish == null)
        {
            Object.SetActive(false);
            return;
        }
        if (ClockWaits.Remaining(fish.SearchVariableFloat("TerakhirMakan"), WorldCalculator.NowTime(), FullMinutes) > 0f)
        {
            infoKenyang?.SetActive(true);
            Object.SetActive(false);
            return;
        }
        var inventory = TavoInventory.FindLive();
        if (inventory == null || obj == null || newpar == null)
        {
            WarnOnce.Say(ref _warnedNoParts, "Feeding panel '" + Name + "': no inventory, food button template or button parent; no food is listed.");
            return;
        }
        var entries = inventory.ItemOnInventory;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            entry.item ??= inventory.SearchItemByID(entry.ID);
            if (entry.Count <= 0 || entry.item is not CupangFood food) continue;
            var copy = Instantiate(obj, newpar);
            copy.Name = entry.ID;
            copy.SetActive(true);
            var button = copy.GetComponent<PangananButton>();
            if (button == null) continue;
            button.dat = entry;
            button.Pakan = food;
        }
    }

    protected override void OnDisabled() => ClearButtons();

    protected override void OnFrame()
    {
        if (BuyBut != null) BuyBut.Interactable = sel != null;
    }

    /// <summary>Shows one food: its count, name and description (from the main table, else the item's own).</summary>
    public void ForGet(TavoItem gets, TavoItemSaveData save)
    {
        if (Sisa != null) Sisa.Content = Engine.UI.Text.Invariant(save.Count);
        bp = save;
        string name = gets.Name, description = gets.Description;
        var strings = World.GetSystem<StringTables>();
        if (strings != null)
        {
            name = Localized(strings, save.ID, name);
            description = Localized(strings, save.ID + "Desc", description);
        }
        if (Name != null) Name.Content = name;
        if (Deskripsi != null) Deskripsi.Content = description;
        sel = gets;
    }

    private static string Localized(StringTables strings, string key, string fallback)
    {
        var found = strings.Lookup(TavoItemSaveData.MainTable, key);
        return found == StringTables.MissingEntryText(TavoItemSaveData.MainTable, key) ? fallback : found;
    }

    /// <summary>Forgets the chosen food.</summary>
    [Bindable]
    public void Use()
    {
        sel = null;
        bp = null;
    }

    /// <summary>The meal: one of the chosen food into the selected fish, the fish full for a day, the file saved.</summary>
    [Bindable]
    public void BeroPakan()
    {
        var fish = SelectedFish();
        if (fish == null) return;
        bool ate = sel != null && bp != null;
        if (ate)
        {
            bp!.Count -= 1;
            fish.AddModiferArray(sel!.Variable);
            Use();
        }
        AS?.Play();
        var inventory = TavoInventory.FindLive();
        if (inventory != null)
        {
            var marker = World.Create(MealMarker, inventory.Transform);
            Destroy(marker, 1f);
        }
        fish.SetOveride("TerakhirMakan", WorldCalculator.NowTime() + FullMinutes);
        inventory?.SaveGame(inventory.ItemOnInventory);
        // Shown once the save's pass has run: experience past the fame level's cap is gone by
        // then, and the detail must not show a number the same tap takes away.
        var screen = InventoryDisplay.IDss;
        if (ate && screen.IsAlive()) screen!.ShowInfo(fish);
        if (GlobalListener.instance.IsAlive()) GlobalListener.instance!.OnFeedFish.Raise();
        ClearButtons();
        Object.SetActive(false);
    }

    // The bag's selected entry when it is a fish; one warning otherwise (a coin stack is not fed).
    private TavoItemSaveData? SelectedFish()
    {
        var screen = InventoryDisplay.IDss;
        var fish = screen.IsAlive() ? screen!.LateClick : null;
        if (fish != null)
        {
            var inventory = TavoInventory.FindLive();
            fish.item ??= inventory?.SearchItemByID(fish.ID);
            if (fish.item is CupangCharacter && fish.Count > 0) return fish;
        }
        WarnOnce.Say(ref _warnedNoFish, "Feeding panel '" + Object.Name + "': the bag shows no fish, so there is nothing to feed.");
        return null;
    }

    private void ClearButtons()
    {
        if (newpar == null) return;
        var children = newpar.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Object.GetComponent<PangananButton>() != null) Destroy(children[i].Object);
    }
}
