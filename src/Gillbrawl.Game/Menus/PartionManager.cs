using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>The inventory screen's page switcher. So far only its empty placeholder record, shown after a sale; the pages come with the bag.</summary>
public class PartionManager : Component
{
    /// <summary>The empty placeholder record: shown to clear the detail panel.</summary>
    public TavoItemSaveData dat = new();
}
