using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Data;

/// <summary>A battle counter reaching <see cref="ItemCount"/>, or, with <see cref="PuncakPetarungk"/>, the tower floor reached.</summary>
public class JmlhPertarunganAcv : Achievement
{
    public int ItemCount = 3;

    /// <summary>Designer note; the count does not depend on it.</summary>
    public string ItemID = "";

    /// <summary>The counter slot, 0 to 11.</summary>
    public int Dex;

    /// <summary>Counts the champion tower's floor reached instead of a counter.</summary>
    public bool PuncakPetarungk;

    public override void Init(TavoItemSaveData dat)
    {
        base.Init(dat);
        if (PuncakPetarungk)
        {
            // Until a tower is up the progress stays as it was.
            var tower = ChampionTower.CT;
            if (tower.IsAlive()) dat.SetOveride("Progress", tower!.ctd.ReachedLevel);
        }
        else if (Dex < 0 || Dex >= JmlhPertarungan.Slots)
        {
            // A bad slot would fail every pass and stop the entries after it: it reads as no battles.
            Report(BadSlot, "Dex " + Dex + " is no battle counter (0 to " + (JmlhPertarungan.Slots - 1) + "); its progress reads 0.", error: true);
            dat.SetOveride("Progress", 0);
        }
        else
        {
            var inventory = TavoInventory.instance;
            // Other scenes write the counters: the file is the truth (read again whenever it changed).
            var counters = inventory.IsAlive() ? JmlhPertarungan.Current(inventory!.World) : JmlhPertarungan.Count;
            dat.SetOveride("Progress", counters[Dex]);
        }
        dat.SetOveride("Required", ItemCount);
        CountWhileMet(dat);
    }

    public override string? Validate()
    {
        if (Dex < 0 || Dex >= JmlhPertarungan.Slots) return "Dex: " + Dex + " is no battle counter; slots are 0 to " + (JmlhPertarungan.Slots - 1);
        return base.Validate();
    }
}
