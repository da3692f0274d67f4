using Gillbrawl.Engine.Routines;

namespace Gillbrawl.Engine.Text;

/// <summary>
/// The string tables' start-up. It finishes on a later frame than the one it was asked for in,
/// so code that waits for it always runs its "not ready yet" path first. A routine waits with
/// <c>yield return Wait.For(handle)</c>.
/// </summary>
public sealed class StringTablesInitialization : IAsyncOperation
{
    internal StringTablesInitialization() { }

    public bool IsDone { get; private set; }

    public float Progress { get; internal set; }

    /// <summary>The tables, once done.</summary>
    public StringTables? Result { get; private set; }

    /// <summary>Done and the result exists.</summary>
    public bool HasResult => IsDone && Result != null;

    /// <summary>The frame the loading ran in (0 before).</summary>
    internal int LoadFrame { get; set; }

    internal void Complete(StringTables tables)
    {
        Result = tables;
        Progress = 1f;
        IsDone = true;
    }
}
