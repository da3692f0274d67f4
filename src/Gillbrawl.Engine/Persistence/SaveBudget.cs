using System.Runtime.CompilerServices;

namespace Gillbrawl.Engine.Persistence;

/// <summary>Counts what one walk over a decoded file costs, against <see cref="SaveLimits"/>.</summary>
internal sealed class SaveBudget
{
    private int _depth;
    private int _objects;
    private long _elements;

    /// <summary>Counts an array before anything is allocated for it.</summary>
    public void CountArray(int length)
    {
        if (length > SaveLimits.MaxArrayLength) throw new SaveDamagedException($"array of {length} items is over the bound of {SaveLimits.MaxArrayLength}");
        _elements += length;
        if (_elements > SaveLimits.MaxTotalArrayElements) throw new SaveDamagedException($"arrays hold over {SaveLimits.MaxTotalArrayElements} items in all");
    }

    /// <summary>One more record, list or array, one level deeper.</summary>
    public void Enter()
    {
        if (++_objects > SaveLimits.MaxObjects) throw new SaveDamagedException($"over {SaveLimits.MaxObjects} objects");
        if (++_depth > SaveLimits.MaxDepth) throw new SaveDamagedException($"nested deeper than {SaveLimits.MaxDepth}");
        RuntimeHelpers.EnsureSufficientExecutionStack();
    }

    public void Leave() => _depth--;
}
