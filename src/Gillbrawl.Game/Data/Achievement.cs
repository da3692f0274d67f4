namespace Gillbrawl.Game.Data;

/// <summary>An achievement item. Its state lives in the named values of its entry; the inventory pass calls <see cref="Init"/>.</summary>
public class Achievement : TavoItem
{
    /// <summary>The row group it is listed under.</summary>
    public float Weight;

    /// <summary>Taken when it is claimed.</summary>
    public List<Loot> Reward = new();

    public override string Typical() => "FAcv";

    public override string SubCall() => "Achievement";

    /// <summary>Sets up a new entry once: "Progress" 0, "Required" 1, "Started" 1. Kinds run this first, then their own rule.</summary>
    public virtual void Init(TavoItemSaveData dat)
    {
        if (dat.SearchVariableFloat("Started") < 0.9f)
        {
            dat.AddOveride("Progress", 0);
            dat.AddOveride("Required", 1);
            dat.AddOveride("Started", 1);
        }
    }
}
