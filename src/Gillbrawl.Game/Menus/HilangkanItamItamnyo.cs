using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>A dark cover over a disabled button: <see cref="obj"/> is shown exactly while the button on this object cannot be pressed.</summary>
public class HilangkanItamItamnyo : Component, IContentSelfCheck
{
    public SceneObject? obj;

    private Selectable? _button;
    private bool _warned;

    public string? Validate() => obj == null ? "obj: the cover is not set" : null;

    protected override void OnFrame()
    {
        _button ??= GetComponent<Button>();
        if (obj == null || _button == null)
        {
            WarnOnce.Say(ref _warned, "HilangkanItamItamnyo '" + Name + "': " + (obj == null ? "no cover is set (obj)" : "there is no button on the object")
                + ", so no cover is shown.");
            return;
        }
        obj.SetActive(!_button.Interactable);
    }
}
