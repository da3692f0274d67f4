using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Load-time and run-time checks the skill objects share: a part that must sit on the same
/// object, and a designer slip reported once per component instead of every frame.
/// </summary>
public static class SkillChecks
{
    /// <summary>
    /// A content problem when <paramref name="self"/>'s object carries no <typeparamref name="T"/>:
    /// "type: Kind needs a T on its object (why)".
    /// </summary>
    public static string? NeedsOnObject<T>(Component self, string why) where T : class
    {
        if (self.Object == null || self.Object.GetComponent<T>() != null) return null;
        return "type: " + self.GetType().Name + " needs a " + typeof(T).Name + " on its object (" + why + ")";
    }

    /// <summary>Logs <paramref name="what"/> once for <paramref name="self"/>; <paramref name="reported"/> remembers it.</summary>
    public static void ReportOnce(Component self, ref bool reported, string what)
    {
        if (reported) return;
        reported = true;
        Log.Error(self.GetType().Name + " on '" + self.Name + "': " + what);
    }
}
