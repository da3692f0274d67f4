using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>A fighter's stats. So far the level-0 bases the fish item's designer command and the amulet sums read; level scaling comes with the stats.</summary>
public class CharacterAttribution : Component
{
    /// <summary>Attack damage at level 0.</summary>
    public float AtkDamage = 100f;

    /// <summary>Basic-attack cool-down in seconds.</summary>
    public float AtkCD = 2f;

    /// <summary>Maximum health at level 0.</summary>
    public float MaxHP = 5000f;

    /// <summary>Maximum shield at level 0.</summary>
    public float MaxShield = 5000f;

    /// <summary>
    /// Runs the start-up step again after the bases were raised (an enemy's amulets), so health
    /// and shield refill to the new maxima. The step itself comes with the stats.
    /// </summary>
    public void RunStartUp()
    {
    }
}
