using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Game.Skills;

/// <summary>A designer slip found at run time is logged once per component, not every frame it repeats.</summary>
internal static class ReportOnce
{
    public static void Error(ref bool done, string text)
    {
        if (done) return;
        done = true;
        Log.Error(text);
    }
}
