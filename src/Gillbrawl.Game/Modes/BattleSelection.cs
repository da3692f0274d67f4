using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Engine.Text;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// A pre-fight panel (one fish, or a team with <see cref="Is3VS3"/>) on the panel's root object:
/// lists the player's fish and the stage's trial fish as cards and writes every pick at once as
/// the chosen-team record through the launcher.
/// </summary>
public class BattleSelection : Component
{
    /// <summary>Picture of the fish chosen on a one-fish panel.</summary>
    public ImageSettler? PlayerIcon;

    /// <summary>Nothing reads it.</summary>
    public ImageSettler? Enemy;

    /// <summary>Name of the fish chosen on a one-fish panel.</summary>
    public Text? PlayerName;

    /// <summary>Nothing reads it.</summary>
    public Text? EnemyName;

    /// <summary>Parent of the fish cards.</summary>
    public Transform? ListTranform;

    /// <summary>One fish card (a <see cref="TavoItemDisplayInven"/>).</summary>
    public SceneObject? CupangButton;

    /// <summary>The start button: pressable only while the choice is complete.</summary>
    public Button? FightButton;

    /// <summary>Nothing reads it.</summary>
    public BattleKampung? kampunge;

    /// <summary>The fish chosen on a one-fish panel.</summary>
    public TavoItemSaveData? selected;

    /// <summary>The notice shown instead of the panel when no stamina is left.</summary>
    public SceneObject? Notif;

    /// <summary>Cards of the player's own fish.</summary>
    public List<TavoItemDisplayInven> InstancedButton = new();

    /// <summary>Nothing reads it.</summary>
    public SceneObject? Nexsus;

    /// <summary>This is the team panel.</summary>
    public bool Is3VS3;

    /// <summary>The team panel is for two against two (else three against three).</summary>
    public bool Is2VS2;

    /// <summary>The three team slots; a slot is empty when it holds nothing or an entry without an ID.</summary>
    public TavoItemSaveData?[] Terpilih3 = new TavoItemSaveData?[3];

    /// <summary>The displays of the three team slots.</summary>
    public Cupang3Button?[] teniga = new Cupang3Button?[3];

    /// <summary>The inventory, taken when the panel starts.</summary>
    public TavoInventory? inventory;

    /// <summary>Team size used when adding a fish.</summary>
    public int CW;

    /// <summary>Cards of the stage's trial fish, only while the panel is shown.</summary>
    public List<TavoItemDisplayInven> Tral = new();

    /// <summary>The text of an empty team slot.</summary>
    public const string EmptySlotName = "Belum Dipilih";

    /// <summary>
    /// On a team panel, the line saying what the team lacks while the player has fewer fish (own
    /// and lent) than it needs; its object is hidden once there are enough. Optional.
    /// </summary>
    public Text? MissingFishLine;

    /// <summary>The line's entry in <see cref="MissingFishTable"/>; "{need}" and "{have}" stand for the two counts.</summary>
    public string MissingFishKey = "TeamNeedsFish";

    public string MissingFishTable = TavoItemSaveData.MainTable;

    // What the line shows now (counts and language), so its text is made only when one changes.
    private int _lineNeed = -1, _lineHave = -1, _lineLocale = -1;

    // The entries this panel built cards for, by identity: the saved flag is shared by both
    // panels, so a fish gained after both were shown would otherwise reach only the first.
    private readonly HashSet<TavoItemSaveData> _built = new(ReferenceEqualityComparer.Instance);
    private bool _started;

    protected override void OnStart()
    {
        inventory = TavoInventory.FindLive();
        _started = true;
        Shown();
    }

    protected override void OnEnabled()
    {
        if (_started) Shown();
    }

    protected override void OnDisabled()
    {
        for (int i = 0; i < Tral.Count; i++)
            if (Tral[i].IsAlive()) Destroy(Tral[i].Object);
        Tral.Clear();
    }

    // The steps for being shown: own fish first built (so a first opening can preselect), the
    // first one picked on a one-fish panel, then one card per trial fish of the stage.
    private void Shown()
    {
        BuildOwnedButtons();
        if (!Is3VS3 && !Is2VS2 && InstancedButton.Count > 0)
            ShowInfo(InstancedButton[0].item!, InstancedButton[0].getfrom);

        var stage = NextScene.ns.IsAlive() ? NextScene.ns!.nextbattle : null;
        if (stage == null || CupangButton == null) return;
        for (int i = 0; i < stage.TC.Count; i++)
        {
            var trial = stage.TC[i];
            if (trial?.Character == null) continue;
            Tral.Add(MakeButton(trial.Realize(), Batel.NoEntry));
        }
    }

    protected override void OnFrame()
    {
        if (Is3VS3)
        {
            var third = teniga[2];
            if (third != null && third.Object.ActiveSelf == Is2VS2) third.Object.SetActive(!Is2VS2);
            SetPressable(Validate());
        }
        else SetPressable(selected != null && !string.IsNullOrEmpty(selected.ID));
        BuildOwnedButtons();
        if (Is3VS3) ShowMissingFish();
    }

    /// <summary>How many fish the team needs: two in two against two, else three.</summary>
    public int TeamSize => Is2VS2 ? 2 : 3;

    /// <summary>The fish the player can put in the team now: the own fish's cards and the stage's lent ones.</summary>
    public int PickableFish => InstancedButton.Count + Tral.Count;

    // A grey "Bertarung!" alone does not tell a new player that the mode wants more fish than
    // they hold: the line says how many it needs and how many they have.
    private void ShowMissingFish()
    {
        var line = MissingFishLine;
        if (line == null || !line.IsAlive()) return;
        int need = TeamSize, have = PickableFish;
        bool lacking = have < need;
        if (line.Object.ActiveSelf != lacking) line.Object.SetActive(lacking);
        if (!lacking) return;
        var strings = World.GetSystem<Engine.Text.StringTables>();
        if (strings == null || !strings.Initialization.IsDone || !strings.Initialization.HasResult) return;
        int locale = strings.SelectedLocaleIndex;
        if (need == _lineNeed && have == _lineHave && locale == _lineLocale) return;
        (_lineNeed, _lineHave, _lineLocale) = (need, have, locale);
        line.Content = MissingFishText(strings.Lookup(MissingFishTable, MissingFishKey), need, have);
    }

    /// <summary>The line's entry with the two counts put in.</summary>
    public static string MissingFishText(string entry, int need, int have) =>
        entry.Replace("{need}", Text.Invariant(need), StringComparison.Ordinal).Replace("{have}", Text.Invariant(have), StringComparison.Ordinal);

    private void SetPressable(bool on)
    {
        if (FightButton != null && FightButton.Interactable != on) FightButton.Interactable = on;
    }

    private void BuildOwnedButtons()
    {
        var inv = inventory.IsAlive() ? inventory : inventory = TavoInventory.FindLive();
        if (inv == null) return;
        var entries = inv.ItemOnInventory;
        int present = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry == null) continue;
            if (_built.Contains(entry))
            {
                present++;
                if (entry.UIGenerateME2) UpdateOperation();
                continue;
            }
            // An entry read from the file has no item link yet: it takes it from the registry, as the cards do.
            var item = entry.item ??= inv.SearchItemByID(entry.ID);
            if (item == null || item.SubCall() != "Cupang" || CupangButton == null) continue;
            InstancedButton.Add(MakeButton(entry, i));
            _built.Add(entry);
            entry.UIGenerateME2 = true;
            present++;
        }
        if (present != _built.Count) RemoveGoneButtons(entries);
    }

    // An entry left the inventory (sold, re-issued): its card goes, so no stale index is picked.
    private void RemoveGoneButtons(List<TavoItemSaveData> entries)
    {
        for (int b = InstancedButton.Count - 1; b >= 0; b--)
        {
            var record = InstancedButton[b].item;
            if (record != null && IndexOf(entries, record) >= 0) continue;
            if (record != null) _built.Remove(record);
            if (InstancedButton[b].IsAlive()) Destroy(InstancedButton[b].Object);
            InstancedButton.RemoveAt(b);
        }
    }

    private TavoItemDisplayInven MakeButton(TavoItemSaveData record, int number)
    {
        var made = Instantiate(CupangButton!, ListTranform);
        var card = made.GetComponent<TavoItemDisplayInven>() ?? made.AddComponent<TavoItemDisplayInven>();
        card.item = record;
        card.getfrom = number;
        card.AUIO = true;
        return card;
    }

    private static int IndexOf(List<TavoItemSaveData> entries, TavoItemSaveData record)
    {
        for (int i = 0; i < entries.Count; i++)
            if (ReferenceEquals(entries[i], record)) return i;
        return Batel.NoEntry;
    }

    // The inventory index of a pick, by identity; -1 for a trial fish or a fish no longer held.
    private int IndexOfPick(TavoItemSaveData? pick)
    {
        var inv = inventory.IsAlive() ? inventory : TavoInventory.FindLive();
        if (pick == null || inv == null) return Batel.NoEntry;
        return Batel.IndexOfPick(pick, IndexOf(inv.ItemOnInventory, pick));
    }

    /// <summary>
    /// Stores the stage and its slot in the next-battle carrier and opens the panel. Without a
    /// carrier the stage could not reach the battle, so nothing opens and one error says why.
    /// </summary>
    public void SetFight(BattleData battle, Tenar b)
    {
        var carrier = NextScene.ns.IsAlive() ? NextScene.ns : Object.World?.FindFirst<NextScene>();
        if (carrier == null)
        {
            Log.Error("BattleSelection '" + Name + "': the scene has no NextScene, so the stage cannot be carried to the battle.");
            return;
        }
        carrier.kampung = b;
        carrier.nextbattle = battle;
        Object.SetActive(true);
    }

    /// <summary>Two against two when <paramref name="To"/> is not 0.</summary>
    [Bindable]
    public void RetSet(int To) => Is2VS2 = To != 0;

    /// <summary>Chooses the fish of a one-fish panel and writes the record.</summary>
    public void ShowInfo(TavoItemSaveData item, int getfrom)
    {
        var record = NewRecord();
        // Taken now, by identity: the card's number may point at another entry since it was made.
        record.integer = IndexOfPick(item);
        selected = item;
        if (PlayerName != null) PlayerName.Content = item.ShownName(World.GetSystem<StringTables>());
        if (PlayerIcon != null && item.item != null)
        {
            PlayerIcon.tex = item.item.Icons;
            PlayerIcon.Apply();
        }
        record.CupangName = selected;
        Write(record);
    }

    /// <summary>Adds a fish to the first empty team slot and writes the record; a fish already in, or a full team, changes nothing.</summary>
    public void IAddWan(TavoItemSaveData sat)
    {
        for (int i = 0; i < Terpilih3.Length; i++)
            if (ReferenceEquals(Terpilih3[i], sat)) return;
        if (Is3VS3) CW = Is2VS2 ? 2 : 3;
        else if (CW <= 0) return;

        int slot = -1;
        for (int i = 0; i < CW && i < Terpilih3.Length; i++)
        {
            if (!Filled(Terpilih3[i]))
            {
                slot = i;
                break;
            }
        }
        if (slot < 0) return;

        Terpilih3[slot] = sat;
        teniga[slot]?.Restart(sat.item?.Icons, sat.ShownName(World.GetSystem<StringTables>()), sat.SearchVariableFloat("LV").ToString(System.Globalization.CultureInfo.InvariantCulture));
        Write(TeamRecord());
    }

    // The team record: the slots (the third empty in two against two, so an earlier three-fish
    // pick never joins), each slot's inventory index, and the first filled slot as the fish that
    // fights first.
    private Batel TeamRecord()
    {
        var record = NewRecord();
        int size = Is2VS2 ? 2 : 3;
        for (int j = 0; j < 3; j++)
        {
            var fish = j < size && Filled(Terpilih3[j]) ? Terpilih3[j] : null;
            record.Anopang[j] = fish;
            record.AllCupang[j] = IndexOfPick(fish);
            if (fish != null && record.CupangName == null)
            {
                record.CupangName = fish;
                record.integer = record.AllCupang[j];
            }
        }
        return record;
    }

    private Batel NewRecord() => new()
    {
        Anopang = new List<TavoItemSaveData?>(Terpilih3),
        integer = Batel.NoEntry,
    };

    private void Write(Batel record)
    {
        var launcher = FightBaten.instancess.IsAlive() ? FightBaten.instancess : Object.World?.FindFirst<FightBaten>();
        if (launcher == null)
        {
            Log.Error("BattleSelection '" + Name + "': no launcher in the scene, so the pick is not kept.");
            return;
        }
        launcher.io = record;
        launcher.SaveGame(record);
    }

    /// <summary>Empties team slot <paramref name="i"/>; the record is not written.</summary>
    [Bindable]
    public void RemoveWan(int i)
    {
        if (i < 0 || i >= Terpilih3.Length) return;
        Terpilih3[i] = new TavoItemSaveData();
        teniga[i]?.Restart(null, EmptySlotName, "?");
    }

    /// <summary>Empties every team slot.</summary>
    [Bindable]
    public void ResetAll()
    {
        for (int i = 0; i < Terpilih3.Length; i++) RemoveWan(i);
    }

    /// <summary>Every needed slot holds a fish (the first two in two against two).</summary>
    public bool Validate()
    {
        int size = Is2VS2 ? 2 : 3;
        for (int i = 0; i < size; i++)
            if (!Filled(Terpilih3[i])) return false;
        return true;
    }

    /// <summary>With no card built, clears every entry's card flag so the next frame builds them all.</summary>
    public void UpdateOperation()
    {
        if (InstancedButton.Count != 0) return;
        var inv = inventory.IsAlive() ? inventory : TavoInventory.FindLive();
        if (inv == null) return;
        for (int i = 0; i < inv.ItemOnInventory.Count; i++)
            if (inv.ItemOnInventory[i] != null) inv.ItemOnInventory[i].UIGenerateME2 = false;
    }

    private static bool Filled(TavoItemSaveData? slot) => slot != null && !string.IsNullOrEmpty(slot.ID);
}
