namespace Gillbrawl.Engine.Content;

/// <summary>
/// A content file could not be loaded. The message names the file (relative to the content
/// folder), the JSON path inside it and what was expected there, so a designer can fix it
/// without reading code.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string jsonPath, string problem, string? via = null, Exception? inner = null)
        : base(Compose(file, jsonPath, problem, via), inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
        Via = via;
    }

    /// <summary>The file at fault, relative to the content folder, with forward slashes.</summary>
    public string File { get; }

    /// <summary>Where in the file, e.g. "$.objects[2].components[0].Speed" ("$" for the whole file).</summary>
    public string JsonPath { get; }

    /// <summary>What is wrong, usually "expected ..., found ...".</summary>
    public string Problem { get; }

    /// <summary>The chain of references that led to the file, nearest first; null when it was loaded directly.</summary>
    public string? Via { get; }

    /// <summary>The same fault, seen through a reference from another file.</summary>
    internal ContentException ReachedFrom(string file, string jsonPath)
    {
        var hop = file + " at " + jsonPath;
        return new ContentException(File, JsonPath, Problem, Via == null ? hop : Via + " <- " + hop, this);
    }

    private static string Compose(string file, string jsonPath, string problem, string? via) =>
        file + ": " + jsonPath + ": " + problem + (via == null ? "" : " (referenced from " + via + ")");
}
