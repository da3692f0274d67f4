using System.Globalization;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Data;

/// <summary>
/// One row of the mission screen: icon, name, description, progress, rewards and "Klaim". It
/// moves itself into the group of its weight, shows its entry's state and removes itself once claimed.
/// </summary>
public class HoverAchievement : Component
{
    /// <summary>"Klaim": enabled while the entry is completed and unclaimed.</summary>
    public Button? RewardButton;

    /// <summary>Parent of the reward icons.</summary>
    public Transform? TempatReward;

    /// <summary>One reward icon: a <see cref="RewardCard"/> (picture and count).</summary>
    public SceneObject? Reward;

    /// <summary>The achievement's icon.</summary>
    public Image? mage;

    public Text? Proggress;

    /// <summary>The achievement's name (hides the object's name: content writes "Name" for this text).</summary>
    public new Text? Name;

    public Text? Desc;

    /// <summary>The entry shown.</summary>
    public TavoItemSaveData? dat;

    /// <summary>The screen that made the row.</summary>
    public AchievementRuntime? List;

    // The row is in its group.
    private bool Founded;

    private Achievement? _kind;
    private string _group = "";
    private string _descKey = "";
    private StringTables? _strings;
    private int _shownLocale = -1;
    private float _shownProgress = float.NaN, _shownRequired = float.NaN;

    protected override void OnStart()
    {
        if (dat == null) return;
        var inventory = TavoInventory.FindLive();
        _kind = dat.item as Achievement ?? inventory?.SearchItemByID(dat.ID) as Achievement;
        _group = Number(_kind?.Weight ?? 0f);
        _descKey = dat.ID + "Desc";
        _strings = World.GetSystem<StringTables>();
        if (mage != null) mage.Sprite = inventory?.SearchItemByID(dat.ID)?.Icons;
        RewardButton?.onClick.AddListener(Claim);
        if (_kind == null || Reward == null || TempatReward == null) return;
        foreach (var loot in _kind.Reward)
        {
            if (loot?.item == null) continue;
            var icon = Instantiate(Reward, TempatReward);
            icon.SetActive(true);
            var card = icon.GetComponentInChildren<RewardCard>(includeInactive: true);
            if (card?.Icon != null) card.Icon.Sprite = loot.item.Icons;
            card?.Counter?.SetNumber(loot.CountMin);
        }
    }

    protected override void OnFrame()
    {
        if (dat == null) return;
        if (!Founded) FindGroup();
        // One walk over the values for all four (the first of each name counts).
        float progress = 0, required = 0, completed = 0, claimed = 0;
        bool p = false, r = false, c = false, k = false;
        var values = dat.Modifer;
        for (int i = 0; i < values.Count; i++)
        {
            var v = values[i];
            switch (v.Name)
            {
                case "Progress" when !p: progress = v.Quantity; p = true; break;
                case "Required" when !r: required = v.Quantity; r = true; break;
                case "Completed" when !c: completed = v.Quantity; c = true; break;
                case "Claimed" when !k: claimed = v.Quantity; k = true; break;
            }
        }
        if (RewardButton != null) RewardButton.Interactable = completed > 0.9f && claimed <= 0.9f;
        ShowTexts(progress, required);
        if (claimed > 0.9f) Destroy(Object);
    }

    /// <summary>
    /// The claim: once only. Marks the entry claimed, grants every reward (each grant saves, so a
    /// game closed with the panel open keeps both), then shows what was granted.
    /// </summary>
    [Bindable]
    public void Claim()
    {
        if (dat == null || _kind == null || Achievement.IsClaimed(dat)) return;
        var inventory = TavoInventory.FindLive();
        if (inventory == null)
        {
            Log.Warning("Mission '" + dat.ID + "': no inventory to grant the rewards into; it stays unclaimed.");
            return;
        }
        _kind.Complete(dat);
        if (RewardButton != null) RewardButton.Interactable = false;
        var granted = new List<Loot>(_kind.Reward.Count);
        foreach (var loot in _kind.Reward)
        {
            if (loot?.item == null) continue;
            inventory.AddItem(loot.item, loot.CountMin);
            granted.Add(loot);
        }
        // Nothing granted, nothing saved: the claim itself must reach the file.
        if (granted.Count == 0) inventory.SaveThis();
        ShowPanel(granted);
    }

    private void ShowPanel(List<Loot> granted)
    {
        var list = List;
        if (list?.AchievementRewardPanel == null)
        {
            Log.Warning("Mission '" + dat!.ID + "': the screen has no claim panel (AchievementRewardPanel); the rewards are granted unseen.");
            return;
        }
        var panelObject = Instantiate(list.AchievementRewardPanel, list.NoCanvas);
        var panel = panelObject.GetComponentInChildren<RewardPanel>(includeInactive: true);
        if (panel != null)
        {
            // Shown only: the claim granted them.
            panel.DonGenRewat = true;
            panel.item = new Loot { array = granted };
        }
        panelObject.SetActive(true);
    }

    // Moves the row under the group of its weight, making the group when it is the first of its weight.
    private void FindGroup()
    {
        var parent = List?.AchievementParent;
        if (parent == null)
        {
            Founded = true;
            return;
        }
        Transform? group = null;
        var groups = parent.Children;
        for (int i = 0; i < groups.Count && group == null; i++)
            if (groups[i].Object.Name == _group && groups[i] != Transform) group = groups[i];
        if (group == null)
        {
            var template = List!.AcvPar;
            if (template == null)
            {
                Menus.WarnOnce.Say(ref List.WarnedGroup, "Mission screen '" + List.Name + "': no group template (AcvPar) is set; rows stay ungrouped.");
                Founded = true;
                return;
            }
            var made = Instantiate(template, parent);
            made.Name = _group;
            made.SetActive(true);
            PlaceByWeight(made.Transform, parent);
            group = made.Transform;
        }
        Transform.SetParent(group, keepWorld: false);
        Founded = true;
    }

    // Groups stand in rising weight whatever order the entries come in.
    private void PlaceByWeight(Transform made, Transform parent)
    {
        float weight = _kind?.Weight ?? 0f;
        var siblings = parent.Children;
        for (int i = 0; i < siblings.Count; i++)
        {
            var other = siblings[i];
            if (other == made) continue;
            if (float.TryParse(other.Object.Name, NumberStyles.Float, CultureInfo.InvariantCulture, out float w) && w > weight)
            {
                made.SetSiblingIndex(other.SiblingIndex);
                return;
            }
        }
    }

    // Texts are written on change only: a new text makes the label measure itself again.
    private void ShowTexts(float progress, float required)
    {
        var strings = _strings;
        int locale = strings != null && strings.Initialization.IsDone ? strings.SelectedLocaleIndex : -2;
        if (locale != _shownLocale)
        {
            _shownLocale = locale;
            if (Name != null) Name.Content = Localized(strings, dat!.ID, _kind?.Name ?? dat!.Name, locale);
            if (Desc != null) Desc.Content = Localized(strings, _descKey, _kind?.Description ?? dat!.Description, locale);
        }
        if (Proggress != null && (progress != _shownProgress || required != _shownRequired))
        {
            _shownProgress = progress;
            _shownRequired = required;
            Proggress.Content = ProgressText(progress, required);
        }
    }

    private static string Localized(StringTables? strings, string key, string fallback, int locale)
    {
        if (strings == null || locale < -1) return fallback;
        var text = strings.Lookup(TavoItemSaveData.MainTable, key);
        return text == StringTables.MissingEntryText(TavoItemSaveData.MainTable, key) ? fallback : text;
    }

    /// <summary>
    /// "count/goal", the count shown no higher than the goal: the counting kinds go on counting
    /// past it (a daily fight mission at 5 of 3), and "5/3" reads as a fault. The entry keeps its count.
    /// </summary>
    public static string ProgressText(float progress, float required) =>
        Number(required > 0f && progress > required ? required : progress) + "/" + Number(required);

    /// <summary>A number as rows show it: invariant, at most seven significant digits.</summary>
    public static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
