using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Data;

/// <summary>An amulet, worn by a fish or an enemy. Its template values give the bonuses and their roll bounds.</summary>
public class Azimat : TavoItem
{
    /// <summary>Shown under the description on the amulet screen.</summary>
    public string SubDescription = "";

    /// <summary>The string-table key of <see cref="SubDescription"/>: the ID and "SubDesc".</summary>
    public string SubDescriptionKey => _subKey ??= ID + "SubDesc";

    private string? _subKey;

    /// <summary><see cref="SubDescription"/> in the language shown: its table entry, else the asset's own.</summary>
    public string ShownSubDescription(StringTables? strings) =>
        strings != null && !string.IsNullOrEmpty(SubDescription) && strings.TryLookup(TavoItemSaveData.MainTable, SubDescriptionKey, out var text)
            ? text
            : SubDescription;

    /// <summary>Made as a child of an enemy that wears the amulet (may be empty).</summary>
    public SceneObject? SpawnObject;

    public override string Typical() => "Azimat";

    public override string SubCall() => "Azimat";

    /// <summary>Called by an enemy fighter for each amulet it wears when it starts.</summary>
    public virtual void OnStart(CharaBaseBehaviour Player, TavoItemSaveData Item)
    {
    }

    public virtual void OnUpdate(CharaBaseBehaviour Player, TavoItemSaveData Item)
    {
    }

    public virtual void OnDisequip(CharaBaseBehaviour Player, TavoItemSaveData Item)
    {
    }
}
