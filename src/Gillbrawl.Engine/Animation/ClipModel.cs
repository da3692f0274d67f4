using System.Numerics;

namespace Gillbrawl.Engine.Animation;

/// <summary>
/// What playing a clip needs beyond its fields: events in time order and the running integral
/// of the root-motion curve, so a frame's displacement is exact whatever the frame length.
/// </summary>
internal sealed class ClipModel
{
    public readonly AnimationClip Clip;
    public readonly double Length;

    /// <summary>Indices into <see cref="AnimationClip.Events"/>, by time (list order among equal times).</summary>
    public readonly int[] EventOrder;

    public readonly bool HasRootMotion;
    private readonly double[] _t;
    private readonly double[] _x;
    private readonly double[] _y;
    private readonly double[] _areaX;
    private readonly double[] _areaY;
    private readonly double _passX;
    private readonly double _passY;

    public ClipModel(AnimationClip clip)
    {
        Clip = clip;
        Length = clip.Length;
        var order = new int[clip.Events.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        // Insertion sort keeps equal times in list order.
        for (int i = 1; i < order.Length; i++)
        {
            int v = order[i], j = i - 1;
            while (j >= 0 && clip.Events[order[j]].Time > clip.Events[v].Time)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = v;
        }
        EventOrder = order;

        var keys = clip.RootMotion;
        int n = keys.Count;
        HasRootMotion = n > 0;
        _t = new double[n];
        _x = new double[n];
        _y = new double[n];
        _areaX = new double[n];
        _areaY = new double[n];
        for (int i = 0; i < n; i++)
        {
            _t[i] = keys[i].Time;
            _x[i] = keys[i].X;
            _y[i] = keys[i].Y;
        }
        if (n > 0)
        {
            // Before the first key the first value holds.
            _areaX[0] = _x[0] * _t[0];
            _areaY[0] = _y[0] * _t[0];
            for (int i = 1; i < n; i++)
            {
                double span = _t[i] - _t[i - 1];
                _areaX[i] = _areaX[i - 1] + 0.5 * (_x[i - 1] + _x[i]) * span;
                _areaY[i] = _areaY[i - 1] + 0.5 * (_y[i - 1] + _y[i]) * span;
            }
        }
        (_passX, _passY) = Integral(Length);
    }

    /// <summary>Clip time of a state time: wrapped when looping, held at the end otherwise.</summary>
    public double ClipTime(double stateTime, bool loop)
    {
        if (stateTime <= 0) return 0;
        if (!loop) return stateTime < Length ? stateTime : Length;
        return stateTime - Math.Floor(stateTime / Length) * Length;
    }

    /// <summary>Root-motion displacement in the object's frame while the state time goes from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public Vector2 Displacement(double from, double to, bool loop)
    {
        if (!HasRootMotion || to <= from) return Vector2.Zero;
        var (bx, by) = Played(to, loop);
        var (ax, ay) = Played(from, loop);
        return new Vector2((float)(bx - ax), (float)(by - ay));
    }

    /// <summary>Velocity of the curve at a clip time.</summary>
    public Vector2 VelocityAt(double clipTime)
    {
        int n = _t.Length;
        if (n == 0) return Vector2.Zero;
        int i = Segment(clipTime);
        if (i < 0) return new Vector2((float)_x[0], (float)_y[0]);
        if (i >= n - 1) return new Vector2((float)_x[n - 1], (float)_y[n - 1]);
        double f = (clipTime - _t[i]) / (_t[i + 1] - _t[i]);
        return new Vector2((float)(_x[i] + (_x[i + 1] - _x[i]) * f), (float)(_y[i] + (_y[i + 1] - _y[i]) * f));
    }

    private (double X, double Y) Played(double stateTime, bool loop)
    {
        if (stateTime <= 0) return (0, 0);
        if (!loop) return Integral(stateTime < Length ? stateTime : Length);
        double passes = Math.Floor(stateTime / Length);
        var (x, y) = Integral(stateTime - passes * Length);
        return (passes * _passX + x, passes * _passY + y);
    }

    /// <summary>Integral of the curve over clip time 0..c.</summary>
    private (double X, double Y) Integral(double c)
    {
        int n = _t.Length;
        if (n == 0 || c <= 0) return (0, 0);
        int i = Segment(c);
        if (i < 0) return (_x[0] * c, _y[0] * c);
        double d = c - _t[i];
        if (i >= n - 1) return (_areaX[i] + _x[i] * d, _areaY[i] + _y[i] * d);
        double span = _t[i + 1] - _t[i];
        double sx = (_x[i + 1] - _x[i]) / span, sy = (_y[i + 1] - _y[i]) / span;
        return (_areaX[i] + _x[i] * d + 0.5 * sx * d * d, _areaY[i] + _y[i] * d + 0.5 * sy * d * d);
    }

    /// <summary>Last key at or before c; -1 before the first key.</summary>
    private int Segment(double c)
    {
        int lo = 0, hi = _t.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (_t[mid] <= c)
            {
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return found;
    }
}
