using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>The bag's page switcher ("Ikan", "Skill"); a page change clears the detail with the empty placeholder.</summary>
public class PartionManager : Component
{
    /// <summary>The pages.</summary>
    public SceneObject[] obj = Array.Empty<SceneObject>();

    /// <summary>The empty placeholder record: shown to clear the detail panel.</summary>
    public TavoItemSaveData dat = new();

    public const string PlaceholderID = "null";

    protected override void OnStart()
    {
        dat.ID = PlaceholderID;
        dat.item = TavoInventory.FindLive()?.SearchItemByID(PlaceholderID);
    }

    protected override void OnFrame()
    {
        if (dat.Name.Length != 0) dat.Name = "";
    }

    /// <summary>Shows page <paramref name="u"/> and hides the others, then clears the detail.</summary>
    [Bindable]
    public void ChangeU(int u)
    {
        for (int i = 0; i < obj.Length; i++)
            if (obj[i] != null) obj[i].SetActive(i == u);
        var screen = InventoryDisplay.IDss;
        if (screen.IsAlive()) screen!.ShowInfo(dat);
    }
}
