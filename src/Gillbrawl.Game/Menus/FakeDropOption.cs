using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>A dropdown made of plain objects: a click on <see cref="Button"/> shows the list and its overlay and hides the button; <see cref="DeShow"/> undoes it.</summary>
public class FakeDropOption : Component
{
    public SceneObject? Overlay;
    public SceneObject? ListObj;
    public Button? Button;

    protected override void OnStart() => Button?.onClick.AddListener(OnClick);

    public void OnClick()
    {
        ListObj?.SetActive(true);
        Overlay?.SetActive(true);
        Button?.Object.SetActive(false);
    }

    [Bindable]
    public void DeShow()
    {
        Overlay?.SetActive(false);
        ListObj?.SetActive(false);
        Button?.Object.SetActive(true);
    }
}
