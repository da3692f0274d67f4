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
}
