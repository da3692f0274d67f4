using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// Groups the fish buttons under it by favourite position: one group per position, named after
/// the stored index ("-99999" for the default group 0), made from <see cref="Cupar"/> when missing.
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
        _groups.Clear();
        top.GetComponentsInChildren(_groups, includeInactive: true);
        _buttons.Clear();
        Object.GetComponentsInChildren(_buttons, includeInactive: true);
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
            _groups.Clear();
            top.GetComponentsInChildren(_groups, includeInactive: true);
        }
    }
}
