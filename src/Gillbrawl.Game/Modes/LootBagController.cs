using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Modes;

/// <summary>The loot simulator's list: one row per entry drawn.</summary>
public class LootBagController : Component
{
    public SceneObject? _tableRowPrefab;

    /// <summary>Destroys the rows there are and makes one per item, in order.</summary>
    public void PopulateTable(List<TableRowItem> items)
    {
        var children = Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) Destroy(children[i].Object);
        if (_tableRowPrefab == null) return;
        foreach (var item in items)
        {
            var row = Instantiate(_tableRowPrefab, Transform);
            row.SetActive(true);
            row.GetComponentInChildren<TableRow>(includeInactive: true)?.Init(item);
        }
    }
}
