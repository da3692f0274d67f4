using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Game.Data;

/// <summary>A keyed counter (text, whole number, real) inside saved lists and designer lists. Stored field order: str, Iv, Fl.</summary>
[SaveRecord]
public class FloatString
{
    public string str = "";
    public int Iv;
    public float Fl;

    public FloatString()
    {
    }

    public FloatString(string St, int ins, float fs)
    {
        str = St;
        Iv = ins;
        Fl = fs;
    }

    /// <summary>Drops the empty records of a list read from a file and gives the rest a key text; returns the faults mended.</summary>
    public static int MakeWhole(List<FloatString>? list)
    {
        if (list == null) return 0;
        int mended = list.RemoveAll(static r => r == null);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].str != null) continue;
            list[i].str = "";
            mended++;
        }
        return mended;
    }
}
