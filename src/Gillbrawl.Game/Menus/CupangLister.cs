using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// Groups the fish buttons under it by favourite position: one group per position, named after
/// the stored index ("-99999" for the default group 0), made from <see cref="Cupar"/> when missing.
/// Groups are the fitting objects directly under the list; buttons sit directly under the lister
/// or a group.
/// </summary>
public class CupangLister : Component
{
    /// <summary>The name of the default group (position 0).</summary>
    public const string DefaultGroup = "-99999";

    /// <summary>One favourite group.</summary>
    public SceneObject? Cupar;

    private readonly List<ContentSizeFitter> _groups = new();
    private readonly List<TavoItemDisplayInven> _buttons = new();
    private static readonly string[] IndexNames = MakeIndexNames();

    private static string[] MakeIndexNames()
    {
        var names = new string[100];
        names[0] = DefaultGroup;
        for (int i = 1; i < names.Length; i++) names[i] = Engine.UI.Text.Invariant(-i);
        return names;
    }

    /// <summary>The group name of a favourite index.</summary>
    public static string GroupName(int favoriteIndex) =>
        favoriteIndex <= 0 && favoriteIndex > -IndexNames.Length ? IndexNames[-favoriteIndex] : Engine.UI.Text.Invariant(favoriteIndex);

    protected override void OnFrame() => Sort();

    public void Sort()
    {
        var layout = GetComponentInParent<LayoutGroup>();
        var top = layout != null ? layout.Object : Object;
        ReadGroups(top);
        ReadButtons();
        for (int b = 0; b < _buttons.Count; b++)
        {
            var button = _buttons[b];
            if (button.item == null) continue;
            string k = GroupName(button.item.FavoriteIndex);
            if (top.Name == k) continue;
            bool placed = false;
            for (int g = 0; g < _groups.Count; g++)
            {
                var group = _groups[g].Object;
                if (ReferenceEquals(group, top) || group.Name != k) continue;
                if (!ReferenceEquals(button.Transform.Parent, group.Transform)) button.Transform.SetParent(group.Transform);
                placed = true;
                break;
            }
            if (placed || Cupar == null) continue;
            var made = Instantiate(Cupar, Transform);
            made.Name = k;
            made.SetActive(true);
            // Read the groups again so one group serves every button of this position.
            ReadGroups(top);
        }
    }

    // The groups are the fitting objects among the children of the list (and of the lister when
    // it sits below the list): a walk of two levels, not of every button's tree, each frame.
    private void ReadGroups(SceneObject top)
    {
        _groups.Clear();
        AddGroupsUnder(top.Transform);
        if (!ReferenceEquals(top, Object)) AddGroupsUnder(Transform);
    }

    private void AddGroupsUnder(Transform parent)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var fitter = children[i].Object.GetComponent<ContentSizeFitter>();
            if (fitter != null && !_groups.Contains(fitter)) _groups.Add(fitter);
        }
    }

    // The buttons sit on the lister or in one of its groups.
    private void ReadButtons()
    {
        _buttons.Clear();
        AddButtonsUnder(Transform);
        for (int g = 0; g < _groups.Count; g++)
            if (!ReferenceEquals(_groups[g].Transform, Transform)) AddButtonsUnder(_groups[g].Transform);
    }

    private void AddButtonsUnder(Transform parent)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var button = children[i].Object.GetComponent<TavoItemDisplayInven>();
            if (button != null) _buttons.Add(button);
        }
    }
}
