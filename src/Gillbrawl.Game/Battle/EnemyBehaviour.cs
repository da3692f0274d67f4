using Gillbrawl.Engine.Rendering;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Battle;

/// <summary>The enemy fighter. So far the fighter base, its name, portrait and amulets; its AI comes with the enemy work.</summary>
public class EnemyBehaviour : CharaBaseBehaviour
{
    /// <summary>The opponent name the controller shows; a key of the "EnemyName" string table.</summary>
    public string LocalName = "Common";

    /// <summary>The amulets it wears; the controller appends the stage's before the fighter starts.</summary>
    public List<Azimat> Azimats = new();

    /// <summary>The HUD portrait.</summary>
    public Picture? icon;
}
