namespace Gillbrawl.Engine.Routines;

/// <summary>Something that completes on a later frame (scene loads, string-table start-up); a routine can wait for it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    /// <summary>0..1.</summary>
    float Progress { get; }
}
