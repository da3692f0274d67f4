namespace Gillbrawl.Game.Battle;

/// <summary>
/// Entries of the stats' multiplier lists owned by effects. Other effects add and take entries
/// too, so an index remembered at the start goes stale: when it is out of range or holds another
/// value, the own entry is found again as the first equal to the value last written there (equal
/// entries count alike in the sum). None found: the list is left as it is.
/// </summary>
internal static class OwnedEntry
{
    /// <summary>The own entry's index (kept in <paramref name="last"/>), or -1 when no entry holds <paramref name="written"/>.</summary>
    public static int Locate(List<float> list, ref int last, float written)
    {
        if ((uint)last < (uint)list.Count && list[last] == written) return last;
        int i = list.IndexOf(written);
        if (i >= 0) last = i;
        return i;
    }

    /// <summary>Writes <paramref name="v"/> into the own entry; false (nothing written) when it is gone.</summary>
    public static bool Write(List<float> list, ref int last, ref float written, float v)
    {
        int i = Locate(list, ref last, written);
        if (i < 0) return false;
        list[i] = v;
        written = v;
        return true;
    }

    /// <summary>Takes out the first entry equal to <paramref name="written"/>.</summary>
    public static void Remove(List<float> list, float written)
    {
        int i = list.IndexOf(written);
        if (i >= 0) list.RemoveAt(i);
    }

    /// <summary>The first entry equal to <paramref name="old"/> becomes <paramref name="v"/>; false when none holds it.</summary>
    public static bool Replace(List<float> list, float old, float v)
    {
        int i = list.IndexOf(old);
        if (i < 0) return false;
        list[i] = v;
        return true;
    }

    /// <summary>The load-time rule of counting effects: at least <paramref name="values"/> first values.</summary>
    public static string? NeedsValues(StatusEffectBase e, int values, string meaning)
    {
        if (e.Floats.Count >= values) return null;
        return "Floats: " + e.GetType().Name + " needs at least " + values + " values (" + meaning + "), found " + e.Floats.Count;
    }
}
