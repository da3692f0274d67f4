using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>Shows the entry of <see cref="MenuObj"/> chosen by the dropdown on this object (the others stay as they are).</summary>
public class DropdownMenuOpener : Component
{
    public List<SceneObject?> MenuObj = new();

    // A handler list designer data may fill; nothing raises it.
#pragma warning disable CS0414
    [Serialized] private EventList act = new();
#pragma warning restore CS0414

    private bool _warnedDropdown, _warnedIndex;

    [Bindable]
    public void OpenMenu()
    {
        var dropdown = GetComponent<Dropdown>();
        if (dropdown == null)
        {
            WarnOnce.Say(ref _warnedDropdown, "DropdownMenuOpener '" + Name + "': there is no dropdown on the object, so nothing opens.");
            return;
        }
        int v = dropdown.Value;
        if (MenuObj == null || (uint)v >= (uint)MenuObj.Count)
        {
            WarnOnce.Say(ref _warnedIndex, "DropdownMenuOpener '" + Name + "': there is no menu for choice " + v + " (there are "
                + (MenuObj?.Count ?? 0) + "), so nothing opens.");
            return;
        }
        MenuObj[v]?.SetActive(true);
    }
}
