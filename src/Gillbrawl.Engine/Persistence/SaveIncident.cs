namespace Gillbrawl.Engine.Persistence;

/// <summary>What happened to a save file that the player should hear about.</summary>
public enum SaveIncidentKind
{
    /// <summary>The file was damaged and moved aside; nothing good was left to load.</summary>
    SetAside,

    /// <summary>The file was damaged or unreadable and the last good copy was put back in its place.</summary>
    Restored,

    /// <summary>The file exists but could not be read; it is left untouched and not written this run.</summary>
    Unreadable,

    /// <summary>A save could not be written; the data stays in memory and the next save retries.</summary>
    WriteFailed,
}

/// <summary>One event in a store's run: which file (its save name), what happened, and the detail the log has.</summary>
public readonly record struct SaveIncident(SaveIncidentKind Kind, string Name, string Detail);
