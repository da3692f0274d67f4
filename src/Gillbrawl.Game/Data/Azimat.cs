using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Data;

/// <summary>An amulet, worn by a fish or an enemy. Its template values give the bonuses and their roll bounds.</summary>
public class Azimat : TavoItem
{
    /// <summary>Shown under the description on the amulet screen.</summary>
    public string SubDescription = "";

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
