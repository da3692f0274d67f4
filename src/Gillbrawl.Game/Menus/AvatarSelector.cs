using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>One avatar tile of the picker: picks the avatar whose picture its image shows.</summary>
public class AvatarSelector : Component
{
    /// <summary>Stores the avatar's name as the profile icon, shows it on the profile image and closes the picker.</summary>
    [Bindable]
    public void Select()
    {
        var settings = Preference.Setingan;
        if (!settings.IsAlive())
        {
            Log.Error("AvatarSelector '" + Name + "': no settings component is published, so no avatar can be picked.");
            return;
        }
        settings!.pref.Icon = settings.getAvatarFromSprite(GetComponent<Image>()?.Sprite);
        if (settings.imaji != null) settings.imaji.Sprite = settings.getAvatar();
        settings.skilet?.SetActive(false);
    }
}
