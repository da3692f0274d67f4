using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>One amulet of the panel's list: a tap shows it and makes it the chosen one.</summary>
public class AzimatSelectorButton : Component
{
    public Image? Icon;
    public AzimatLister? AL;
    public TavoItemSaveData? item;
    public Button? btn;

    protected override void OnStart()
    {
        btn ??= GetComponent<Button>();
        btn?.onClick.AddListener(Choose);
    }

    public void Choose()
    {
        if (AL != null && item != null) AL.SelectSelectorButton(item);
    }
}
