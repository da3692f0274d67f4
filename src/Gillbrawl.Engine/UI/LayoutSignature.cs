namespace Gillbrawl.Engine.UI;

/// <summary>
/// The numbers a layout controller read the last time, compared as they are written again: the
/// per-frame check that tells whether a layout root needs laying out, without allocating.
/// </summary>
internal sealed class LayoutSignature
{
    private readonly List<double> _values = new();
    private int _count;
    private bool _changed;

    /// <summary>True when the last written series differed from the one before.</summary>
    public bool Changed { get; private set; } = true;

    public void Begin()
    {
        _count = 0;
        _changed = false;
    }

    public void Add(double v)
    {
        if (_count < _values.Count)
        {
            if (BitConverter.DoubleToInt64Bits(_values[_count]) != BitConverter.DoubleToInt64Bits(v))
            {
                _values[_count] = v;
                _changed = true;
            }
        }
        else
        {
            _values.Add(v);
            _changed = true;
        }
        _count++;
    }

    public void End()
    {
        if (_count != _values.Count)
        {
            _values.RemoveRange(_count, _values.Count - _count);
            _changed = true;
        }
        Changed = _changed;
    }

    /// <summary>Forgets the series, so the next check reports a change.</summary>
    public void Reset()
    {
        _values.Clear();
        _count = 0;
        Changed = true;
    }
}
