namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// Bounds a save file must stay within to be read. A file is outside input: these keep a
/// damaged or hostile one from costing more than a real save could, and past them it is damaged.
/// </summary>
public static class SaveLimits
{
    /// <summary>Largest file read. A full inventory of a thousand entries is under 400 KB.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Longest single array (a list's backing array included).</summary>
    public const int MaxArrayLength = 1 << 20;

    /// <summary>Most array slots over the whole file, so many mid-sized arrays cannot add up.</summary>
    public const long MaxTotalArrayElements = 1 << 22;

    /// <summary>Most records, lists and arrays mapped from one file.</summary>
    public const int MaxObjects = 1 << 20;

    /// <summary>Longest text, in UTF-16 characters.</summary>
    public const int MaxStringLength = 1 << 20;

    /// <summary>Deepest nesting of records, lists and arrays (in the file, a list and its backing array are a level each).</summary>
    public const int MaxDepth = 128;
}
