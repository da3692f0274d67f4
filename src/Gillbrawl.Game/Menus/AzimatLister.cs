using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The amulet panel of the bag: the four slots of the selected fish, the list of amulets no fish
/// wears, equipping (active 15 minutes later, or at once after an advert), taking off and
/// selling. It also keeps the game-wide amulet registry that bonus sums and fighters resolve
/// slots through.
/// </summary>
public class AzimatLister : Component
{
    /// <summary>Minutes an equipped amulet waits before it is active.</summary>
    public const float WaitMinutes = 15f;

    /// <summary>Parent of the list buttons.</summary>
    public Transform? AzimatListPos;

    /// <summary>One list button: an <see cref="AzimatSelectorButton"/>.</summary>
    public SceneObject? AzimatDisp;

    /// <summary>The panel; the slot logic runs only while it is shown.</summary>
    public SceneObject? AzimatPanel;

    /// <summary>
    /// Every amulet seen this run, one record per <see cref="TavoItemSaveData.RegisterID"/>: a
    /// later load's record replaces the earlier one in place, so the live record is always the one found.
    /// </summary>
    public static List<TavoItemSaveData> AzimatInInven = new();

    /// <summary>The slot displays, in slot order.</summary>
    public AzimatSelectedDisp[] azimatlist = new AzimatSelectedDisp[TavoItemSaveData.AmuletSlots];

    /// <summary>The chosen slot.</summary>
    public AzimatSelectedDisp? NowSelecting;

    public Image? Icon;
    public Text? DescriptionSub, Description;
    public new Text? Name;

    /// <summary>Activation state of the chosen slot's amulet.</summary>
    public Text? Delay;

    /// <summary>One attribute line: a text.</summary>
    public SceneObject? SubBuffObject;
    public Transform? SubBuffHolder;

    /// <summary>The fish, copied from the bag's selection every step.</summary>
    public TavoItemSaveData? SelectedCup;

    public SceneObject? AddButton, RemoveButton;
    public Button? SellButton;

    /// <summary>What a sale pays (the same for every amulet).</summary>
    public Loot SellPrice = new();

    public Color activeColor = new(0f, 1f, 0f, 1f);
    public Color disactiveColor = new(1f, 0f, 0f, 1f);

    /// <summary>The equip button, found when first needed.</summary>
    public Button? btn;

    public List<AzimatSelectorButton> ListOfButton = new();

    /// <summary>Index of the chosen slot.</summary>
    public int LastIndex;

    public LayoutGroup? blod, blod1, blod2;

    /// <summary>The amulet chosen in the list (or a slot's record, or an empty record).</summary>
    public TavoItemSaveData? SetZimat;

    // One reused empty record per slot, so the step allocates nothing.
    private readonly TavoItemSaveData[] _empty = NewEmpty();
    private readonly TavoItemSaveData _noneChosen = new();
    private TavoItemSaveData? _fishSeen;
    private string? _delayShown;
    private float _delayMinutesShown = float.NaN;
    private bool _warnedNoSlot;

    static AzimatLister() => EngineStatics.Register(static () => AzimatInInven = new List<TavoItemSaveData>());

    private static TavoItemSaveData[] NewEmpty()
    {
        var slots = new TavoItemSaveData[TavoItemSaveData.AmuletSlots];
        for (int i = 0; i < slots.Length; i++) slots[i] = new TavoItemSaveData();
        return slots;
    }

    protected override void OnDisabled() => SelectSomeOne(0);

    // The steps keep going while the bag has stopped game time (no physics steps then).
    protected override void OnPhysicsStep() => Step();

    protected override void OnFrame()
    {
        if (Time.TimeScale == 0f) Step();
    }

    // ---- the registry ---------------------------------------------------------------------

    /// <summary>
    /// Registers an amulet record: a record with its number replaces the one kept (a later load
    /// of the file); the panel gets a list button for it when it has none.
    /// </summary>
    public void AddAzimat(TavoItemSaveData ToAdd)
    {
        var registry = AzimatInInven;
        bool kept = false;
        for (int i = 0; i < registry.Count; i++)
        {
            if (ReferenceEquals(registry[i], ToAdd))
            {
                kept = true;
                break;
            }
            if (registry[i].RegisterID != ToAdd.RegisterID) continue;
            registry[i] = ToAdd;
            kept = true;
            break;
        }
        if (!kept) registry.Add(ToAdd);

        for (int i = 0; i < ListOfButton.Count; i++)
        {
            var button = ListOfButton[i];
            if (!button.IsAlive() || button.item == null) continue;
            if (ReferenceEquals(button.item, ToAdd)) return;
            if (button.item.RegisterID != ToAdd.RegisterID) continue;
            button.item = ToAdd;
            return;
        }
        if (AzimatDisp == null || AzimatListPos == null) return;
        var made = Instantiate(AzimatDisp, AzimatListPos);
        made.SetActive(true);
        var selector = made.GetComponent<AzimatSelectorButton>();
        if (selector == null) return;
        selector.AL = this;
        selector.item = ToAdd;
        if (selector.Icon != null && ToAdd.item != null)
        {
            selector.Icon.Sprite = ToAdd.item.Icons;
            selector.Icon.Color = ToAdd.item.IconColorMultiplier;
        }
        ListOfButton.Add(selector);
    }

    /// <summary>The registered amulet record with this number ("Founded" logged), or null ("What?" logged).</summary>
    public static TavoItemSaveData? SearchAzimatByRegisterID(int RegID)
    {
        var registry = AzimatInInven;
        for (int i = 0; i < registry.Count; i++)
        {
            if (registry[i].RegisterID != RegID) continue;
            Log.Info("Founded");
            return registry[i];
        }
        Log.Info("What?");
        return null;
    }

    // ---- choosing -------------------------------------------------------------------------

    /// <summary>A slot button: chooses slot <paramref name="index"/> and shows its amulet.</summary>
    [Bindable]
    public void SelectSomeOne(int index)
    {
        if (index < 0 || index >= azimatlist.Length || azimatlist[index] == null) return;
        LastIndex = index;
        NowSelecting = azimatlist[index];
        SelectSelectorButton(NowSelecting.SelectedItem ?? _empty[index]);
    }

    /// <summary>Shows an amulet in the description area and makes it the chosen one.</summary>
    public void SelectSelectorButton(TavoItemSaveData aisd)
    {
        SetZimat = aisd;
        if (SubBuffHolder != null)
            for (int i = SubBuffHolder.ChildCount - 1; i >= 0; i--) Destroy(SubBuffHolder.GetChild(i).Object);
        var descriptionGroup = Description?.GetComponentInParent<LayoutGroup>();
        if (descriptionGroup != null) StartRoutine(UpdateLayoutGroup(descriptionGroup));

        if (SubBuffObject != null && SubBuffHolder != null && aisd.Modifer != null)
        {
            foreach (var value in aisd.Modifer)
            {
                if (value == null || value.Name == "User" || value.MidName == "NotDisplay") continue;
                var line = Instantiate(SubBuffObject, SubBuffHolder);
                line.SetActive(true);
                var text = line.GetComponent<Text>();
                if (text != null) text.Content = Line(value);
                Log.Info("Magatu");
            }
            foreach (var group in new[] { blod, blod1, blod2 })
                if (group != null && group.Object.ActiveInHierarchy) StartRoutine(UpdateLayoutGroup(group));
        }

        if (!string.IsNullOrEmpty(aisd.ID) && aisd.item != null)
        {
            var strings = World.GetSystem<StringTables>();
            if (Description != null) Description.Content = aisd.ShownDescription(strings);
            if (Name != null) Name.Content = aisd.ShownName(strings);
            if (DescriptionSub != null) DescriptionSub.Content = (aisd.item as Azimat)?.ShownSubDescription(strings) ?? "";
            if (Icon != null)
            {
                Icon.Sprite = aisd.item.Icons;
                Icon.Color = Color.White;
            }
        }
        else
        {
            if (DescriptionSub != null) DescriptionSub.Content = "";
            if (Description != null) Description.Content = "---";
            if (Name != null) Name.Content = "-----";
            if (Icon != null)
            {
                Icon.Sprite = null;
                Icon.Color = new Color(1f, 1f, 1f, 0f);
            }
        }
    }

    /// <summary>One attribute line: " ATK +2.50%", " ATK 0.00%".</summary>
    public static string Line(Attributes value) =>
        " " + value.Name + (value.Quantity > 0.01f ? " +" : " ") + MenuNumbers.Fixed2(value.Quantity) + value.Scaling;

    // ---- equip, take off, sell ------------------------------------------------------------

    /// <summary>Whether <paramref name="amulet"/> may be equipped or sold: a real, registered amulet no fish wears.</summary>
    public static bool IsFreeAmulet(TavoItemSaveData? amulet) =>
        amulet != null && !string.IsNullOrEmpty(amulet.ID) && amulet.item != null && amulet.RegisterID != -1
        && amulet.SearchVariableFloat("User") == 0f;

    /// <summary>Equip: the chosen amulet into the chosen slot of the shown fish, active 15 minutes later. Not saved yet.</summary>
    [Bindable]
    public void SetSelectedAzimat()
    {
        var fish = Fish();
        if (fish == null || NowSelecting == null || !IsFreeAmulet(SetZimat)) return;
        var amulet = SetZimat!;
        NowSelecting.SelectedItem = amulet;
        amulet.SetOveride("User", fish.RegisterID);
        amulet.SetOveride("UseDelay", WorldCalculator.NowTime() + WaitMinutes);
        amulet.SearchAttribute("UseDelay")!.MidName = "NotDisplay";
        amulet.SetOveride("Activated", 0);
        amulet.SearchAttribute("Activated")!.MidName = "NotDisplay";
        fish.AzimatSave[LastIndex] = amulet.RegisterID;
        ShowFish(fish);
    }

    /// <summary>Take off: the chosen slot's amulet is free again, the slot empty, the bonuses summed and saved.</summary>
    [Bindable]
    public void RemoveAzimat()
    {
        var fish = Fish();
        if (fish == null || NowSelecting == null) return;
        var worn = NowSelecting.SelectedItem;
        if (worn != null && worn.RegisterID != -1) worn.SetOveride("User", 0);
        NowSelecting.SelectedItem = _empty[LastIndex];
        fish.AzimatSave[LastIndex] = -1;
        WorldCalculator.CombineAzimat(fish);
        SelectSelectorButton(_empty[LastIndex]);
        ShowFish(fish);
        TavoInventory.FindLive()?.SaveThis();
    }

    /// <summary>Sells the chosen amulet for <see cref="SellPrice"/>: no fish keeps it, it leaves the list and the inventory.</summary>
    [Bindable]
    public void Sell()
    {
        var amulet = SetZimat;
        if (amulet == null || string.IsNullOrEmpty(amulet.ID) || amulet.item == null || amulet.RegisterID == -1) return;
        var inventory = TavoInventory.FindLive();
        if (inventory == null) return;
        if (SellPrice.item != null) inventory.AddItem(SellPrice.item, SellPrice.CountMin);
        int id = amulet.RegisterID;
        // Every fish, not just the one shown: a sold amulet's bonus stays with nobody.
        var entries = inventory.ItemOnInventory;
        for (int i = 0; i < entries.Count; i++)
        {
            var slots = entries[i].AzimatSave;
            if (slots == null) continue;
            for (int s = 0; s < slots.Count; s++)
                if (slots[s] == id) slots[s] = -1;
        }
        amulet.Count = -1;
        for (int i = ListOfButton.Count - 1; i >= 0; i--)
        {
            var button = ListOfButton[i];
            if (button.IsAlive() && !ReferenceEquals(button.item, amulet)) continue;
            if (button.IsAlive()) Destroy(button.Object);
            ListOfButton.RemoveAt(i);
        }
        inventory.ItemOnInventory.Remove(amulet);
        var fish = Fish();
        if (fish != null) WorldCalculator.CombineAzimat(fish);
        SelectSelectorButton(_noneChosen);
        if (fish != null) ShowFish(fish);
    }

    /// <summary>Shows the fish again and sums its bonuses.</summary>
    [Bindable]
    public void Refresh()
    {
        var fish = Fish();
        if (fish == null) return;
        ShowFish(fish);
        WorldCalculator.CombineAzimat(fish);
    }

    /// <summary>Makes the chosen slot's amulet active at once (after an advert).</summary>
    public void SkipCurrent()
    {
        var fish = Fish();
        var worn = NowSelecting?.SelectedItem;
        if (fish == null || worn == null || worn.RegisterID == -1 || string.IsNullOrEmpty(worn.ID))
        {
            WarnOnce.Say(ref _warnedNoSlot, "Amulet panel '" + Object.Name + "': no worn amulet is chosen, so there is nothing to activate.");
            return;
        }
        worn.SetOveride("UseDelay", WorldCalculator.NowTime() - 1f);
        Activate(fish, worn);
    }

    // "Activated" first, then the sum (which saves): the new amulet counts and the file keeps it.
    private void Activate(TavoItemSaveData fish, TavoItemSaveData worn)
    {
        worn.SetOveride("Activated", 1);
        ShowDelay("Telah Aktif", float.NaN);
        if (Delay != null) Delay.Color = activeColor;
        WorldCalculator.CombineAzimat(fish);
        ShowFish(fish);
    }

    private static void ShowFish(TavoItemSaveData fish)
    {
        var screen = InventoryDisplay.IDss;
        if (screen.IsAlive()) screen!.ShowInfo(fish);
    }

    private static TavoItemSaveData? Fish()
    {
        var entry = SelectedEntry.Get();
        if (entry == null || entry.Count <= 0 || entry.AzimatSave == null) return null;
        entry.item ??= TavoInventory.FindLive()?.SearchItemByID(entry.ID);
        return entry.item is CupangCharacter ? entry : null;
    }

    // ---- the step -------------------------------------------------------------------------

    /// <summary>One step of the panel: the chosen slot's countdown and activation, the slots, the list and the buttons.</summary>
    public void Step()
    {
        bool shown = AzimatPanel == null ? Object.ActiveInHierarchy : AzimatPanel.ActiveInHierarchy;
        var fish = Fish();
        if (!ReferenceEquals(fish, _fishSeen))
        {
            // Another fish: what was chosen through the old fish's slot is not this fish's.
            _fishSeen = fish;
            SelectSelectorButton(_noneChosen);
        }
        SelectedCup = fish;

        if (shown && fish != null && NowSelecting?.SelectedItem is { } worn)
        {
            if (SetZimat != null && Delay != null)
            {
                bool show = SetZimat.SearchVariableFloat("User") != 0f;
                if (Delay.Object.ActiveSelf != show) Delay.Object.SetActive(show);
                Delay.Color = worn.SearchVariableFloat("Activated") != 0f ? activeColor : disactiveColor;
            }
            if (worn.SearchAttribute("UseDelay") != null && worn.SearchVariableFloat("Activated") < 0.1f)
            {
                float left = ClockWaits.Remaining(worn.SearchVariableFloat("UseDelay"), WorldCalculator.NowTime(), WaitMinutes);
                if (left > 0f) ShowDelay(null, left);
                else Activate(fish, worn);
            }
            else ShowDelay("Telah Aktif", float.NaN);
        }

        if (SellButton != null)
        {
            var z = SetZimat;
            bool sellable = z != null && !string.IsNullOrEmpty(z.ID) && z.item != null && z.RegisterID != -1;
            if (SellButton.Interactable != sellable) SellButton.Interactable = sellable;
        }

        for (int i = 0; i < azimatlist.Length; i++)
        {
            var slot = azimatlist[i];
            if (slot == null) continue;
            slot.AL = this;
            TavoItemSaveData? found = null;
            if (fish != null && i < fish.AzimatSave.Count && fish.AzimatSave[i] != -1)
            {
                var registry = AzimatInInven;
                for (int r = registry.Count - 1; r >= 0; r--)
                {
                    if (registry[r].RegisterID != fish.AzimatSave[i]) continue;
                    found = registry[r];
                    break;
                }
            }
            slot.SelectedItem = found ?? _empty[i];
        }

        for (int i = 0; i < ListOfButton.Count; i++)
        {
            var button = ListOfButton[i];
            if (!button.IsAlive() || button.item == null) continue;
            bool free = button.item.SearchVariableFloat("User") == 0f && button.item.Count > 0;
            if (button.Object.ActiveSelf != free) button.Object.SetActive(free);
        }

        if (!shown) return;
        if (btn == null && AddButton != null) btn = AddButton.GetComponent<Button>();
        if (fish == null)
        {
            SetActive(AddButton, false);
            SetActive(RemoveButton, false);
            return;
        }
        if (NowSelecting == null)
        {
            SetActive(AddButton, true);
            SetActive(RemoveButton, false);
            if (btn != null) btn.Interactable = false;
            return;
        }
        bool empty = NowSelecting.SelectedItem == null || NowSelecting.SelectedItem.RegisterID == -1;
        SetActive(AddButton, empty);
        SetActive(RemoveButton, !empty);
        if (btn != null) btn.Interactable = empty && IsFreeAmulet(SetZimat);
    }

    private static void SetActive(SceneObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }

    // Texts written only when they change: the countdown text is rebuilt once a minute at most.
    private void ShowDelay(string? fixedText, float minutes)
    {
        if (Delay == null) return;
        if (fixedText != null)
        {
            if (ReferenceEquals(_delayShown, fixedText)) return;
            _delayShown = fixedText;
            _delayMinutesShown = float.NaN;
            Delay.Content = fixedText;
            return;
        }
        float whole = MathF.Ceiling(minutes);
        if (_delayShown == null && whole.Equals(_delayMinutesShown)) return;
        _delayShown = null;
        _delayMinutesShown = whole;
        Delay.Content = "Aktif Dalam " + MenuNumbers.Real(minutes) + " Menit";
    }

    /// <summary>Refreshes a layout group: off and rebuilt at the end of this frame, on again at the end of the next.</summary>
    public IEnumerator<Wait> UpdateLayoutGroup(LayoutGroup obj) => LayoutRefresh.Run(obj);
}
