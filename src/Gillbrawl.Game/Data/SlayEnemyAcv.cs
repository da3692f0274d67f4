using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Data;

/// <summary>A village stage completed: stage <see cref="Level"/> (from 1) of the village <see cref="Root"/>; completes once.</summary>
public class SlayEnemyAcv : Achievement
{
    /// <summary>The village's name in the village menu.</summary>
    public string Root = "KampungCitarung";

    /// <summary>The stage, counted from 1.</summary>
    public int Level;

    public override void Init(TavoItemSaveData dat)
    {
        base.Init(dat);
        if (dat.SearchVariableFloat("Completed") >= 0.9f) return;
        var inventory = TavoInventory.instance;
        if (!inventory.IsAlive())
        {
            Report(NoInventory, "no inventory is published, so the stage is not read.");
            return;
        }
        // Only the main menu's inventory carries the list; in a battle there is nothing to read.
        var list = inventory!.GetComponent<AchievementRuntime>();
        if (list == null) return;
        var menu = list.bk;
        if (!menu.IsAlive())
        {
            Report(NoVillageMenu, "the achievement list has no village menu (bk), so the stage is not read.");
            return;
        }
        int village = menu!.GetIndexOfKampung(Root);
        if (village < 0)
        {
            Report(UnknownVillage, "the village menu has no village '" + Root + "'.", error: true);
            return;
        }
        var slots = menu.Perdandingan[village].battle;
        if (Level < 1 || slots.Length < Level)
        {
            Report(TooFewStages, "'" + Root + "' has " + slots.Length + " stages, so it has no stage " + Level + ".", error: true);
            return;
        }
        if (slots[Level - 1] is { Completed: true })
        {
            dat.SetOveride("Progress", 1);
            dat.AddOveride("Completed", 1);
        }
    }

    public override string? Validate()
    {
        if (string.IsNullOrEmpty(Root)) return "Root: the village is not named";
        if (Level < 1) return "Level: stages count from 1, found " + Level;
        return base.Validate();
    }
}
