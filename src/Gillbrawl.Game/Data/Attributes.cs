using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Game.Data;

/// <summary>
/// One named value of an item or an entry ("LV", "Experience", "HP", ...). Stored inside the
/// inventory file: the fields, in this order, are the file format.
/// </summary>
[SaveRecord]
public class Attributes
{
    public string Name = "";

    /// <summary>How it applies to a base value: "" or "+" adds, "*" multiplies, "%" takes a percentage, "/" divides.</summary>
    public string Scaling = "";

    /// <summary>Text shown between name and value in stat lists; "NotDisplay" keeps it off the amulet screen.</summary>
    public string MidName = "";

    public float Quantity;

    public Attributes()
    {
    }

    public Attributes(string Names, string Scale, float Quantitys)
    {
        Name = Names;
        Scaling = Scale;
        Quantity = Quantitys;
    }

    /// <summary>
    /// Gives a value read from a file its texts back (a hand-edited or damaged file may hold
    /// nulls where the game always keeps a text); returns how many it had to fill in.
    /// </summary>
    public int MakeWhole()
    {
        int mended = 0;
        if (Name == null) { Name = ""; mended++; }
        if (Scaling == null) { Scaling = ""; mended++; }
        if (MidName == null) { MidName = ""; mended++; }
        return mended;
    }

    public override string ToString() => Name + (Scaling.Length > 0 ? " (" + Scaling + ")" : "") + " = " + Quantity;
}
