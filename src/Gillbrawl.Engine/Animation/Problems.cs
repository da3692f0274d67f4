using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Animation;

/// <summary>Collects what is wrong with an asset as "file: field: what" lines.</summary>
internal static class Problems
{
    /// <summary>The file an asset came from, or its name for assets made at run time.</summary>
    public static string Where(Asset asset) =>
        asset.ContentPath.Length > 0 ? asset.ContentPath : asset.GetType().Name + " '" + asset.Name + "'";

    public static void Add(List<string> into, Asset asset, string field, string what) =>
        into.Add(Where(asset) + ": " + field + ": " + what);

    public static InvalidDataException Fail(List<string> problems) =>
        new(string.Join(Environment.NewLine, problems));

    /// <summary>
    /// The content check's one message for an asset's problems (null when there are none): its own
    /// lines without the file name the loader adds anyway, lines about other files (its clips) whole.
    /// </summary>
    public static string? ForContent(Asset asset, List<string> problems)
    {
        if (problems.Count == 0) return null;
        string own = Where(asset) + ": ";
        var lines = new string[problems.Count];
        for (int i = 0; i < lines.Length; i++)
            lines[i] = problems[i].StartsWith(own, StringComparison.Ordinal) ? problems[i].Substring(own.Length) : problems[i];
        return string.Join("; ", lines);
    }

    /// <summary>"a Bool", "an Int": a parameter kind in a sentence.</summary>
    public static string Kind(AnimatorParameterKind kind) => (kind == AnimatorParameterKind.Int ? "an " : "a ") + kind;
}
