using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Skills;

namespace Gillbrawl.Game.Menus;

/// <summary>Shows <see cref="obj"/> exactly while an active object under this one carries the marker <see cref="delue"/>.</summary>
public class ActiveWhen : Component, IContentSelfCheck
{
    public SceneObject? obj;

    private bool _warned;

    public string? Validate() => obj == null ? "obj: the object to show is not set" : null;

    protected override void OnFrame()
    {
        if (obj == null)
        {
            WarnOnce.Say(ref _warned, "ActiveWhen '" + Name + "': no object is set (obj), so nothing is shown or hidden.");
            return;
        }
        obj.SetActive(GetComponentInChildren<delue>() != null);
    }
}
