namespace Gillbrawl.Engine.Persistence;

/// <summary>What a load found at a save name.</summary>
public enum SaveLoadStatus
{
    /// <summary>The file was read.</summary>
    Loaded,

    /// <summary>The file was damaged and moved aside; its last good copy was read and put back in its place.</summary>
    Restored,

    /// <summary>The file was read from its last good copy because the file itself could not be read or moved aside; it is left as it is and not written this run.</summary>
    ReadFromCopy,

    /// <summary>There is no file: a first start.</summary>
    Missing,

    /// <summary>The file was damaged and moved aside, and no good copy was left: go on as for a missing file.</summary>
    Damaged,

    /// <summary>Something stands at the name that cannot be read (no permission, a folder, a FIFO, a device); it is left as it is and not written this run.</summary>
    Unreadable,
}
