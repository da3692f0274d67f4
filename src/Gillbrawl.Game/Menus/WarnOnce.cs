using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Game.Menus;

/// <summary>One warning per widget and cause: a widget that cannot work says so once, not every frame.</summary>
internal static class WarnOnce
{
    public static void Say(ref bool said, string message)
    {
        if (said) return;
        said = true;
        Log.Warning(message);
    }
}
