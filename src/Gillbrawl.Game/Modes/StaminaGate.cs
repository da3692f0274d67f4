using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Modes;

/// <summary>The stamina test of the modes' fight buttons.</summary>
internal static class StaminaGate
{
    /// <summary>
    /// True when a fight may start: stamina is left, or there is no village menu to ask (said once,
    /// through <paramref name="warned"/>). With none left the notice shows and it is false.
    /// </summary>
    public static bool Allows(World world, string owner, ref bool warned, SceneObject? notice)
    {
        var menu = BattleKampung.instance.IsAlive() ? BattleKampung.instance : world.FindFirst<BattleKampung>();
        if (menu == null)
        {
            if (!warned) Log.Warning(owner + ": no village menu in the scene, so stamina is not tested.");
            warned = true;
            return true;
        }
        if (menu.Hakku > 0) return true;
        notice?.SetActive(true);
        return false;
    }
}
