namespace Gillbrawl.Engine.Animation;

/// <summary>Sampling of key lists in time order: held keys (sprites, active flags) and linear curves.</summary>
internal static class KeySearch
{
    /// <summary>Index of the last key at or before <paramref name="time"/>; 0 before the first key; -1 for no keys.</summary>
    public static int Held<T>(List<T> keys, float time) where T : ITimedKey
    {
        int lo = 0, hi = keys.Count - 1, found = keys.Count == 0 ? -1 : 0;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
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

    /// <summary>Linear between keys, the end values held outside them.</summary>
    public static float Linear(List<CurveKey> keys, float time)
    {
        int n = keys.Count;
        if (n == 0) return 0;
        if (time <= keys[0].Time) return keys[0].Value;
        int i = Held(keys, time);
        if (i >= n - 1) return keys[n - 1].Value;
        var a = keys[i];
        var b = keys[i + 1];
        float span = b.Time - a.Time;
        if (span <= 0) return b.Value;
        return a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
    }
}
