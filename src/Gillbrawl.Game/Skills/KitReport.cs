using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// One error per designer slip and component: a gate that names a skill the AI lacks would
/// otherwise repeat its complaint every frame.
/// </summary>
internal static class KitReport
{
    public static void Once(ref bool reported, string message)
    {
        if (reported) return;
        reported = true;
        Log.Error(message);
    }
}
