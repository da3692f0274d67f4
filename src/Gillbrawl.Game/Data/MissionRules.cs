using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Data;

/// <summary>
/// The content rule for missions that one file alone cannot check: a stage mission names a
/// village of the main menu and a stage it has, and a fame mission watches an item the registry
/// knows. (A mission's own fields, its counter slot and its rewards, are checked with its file.)
/// </summary>
public static class MissionRules
{
    public const string MenuScene = "Menu Awal";
    public const string RegistryPath = "data/GlobalRegistry";

    /// <summary>Checks every mission of the registry; one line per fault: "file: field: what is wrong".</summary>
    public static List<string> CheckAll(ContentLibrary library)
    {
        var problems = new List<string>();
        StatusEffectGlobalVarialbe registry;
        IReadOnlyList<SceneObject> menu;
        try
        {
            registry = library.Load<StatusEffectGlobalVarialbe>(RegistryPath);
            menu = library.BuildScene(MenuScene);
        }
        catch (ContentException)
        {
            return problems; // the content check reports the broken file itself
        }
        BattleKampung? villages = null;
        for (int i = 0; i < menu.Count && villages == null; i++) villages = menu[i].GetComponentInChildren<BattleKampung>(includeInactive: true);
        Check(registry.registem, villages, problems);
        return problems;
    }

    /// <summary>Checks <paramref name="items"/>' missions against the village menu (none: every stage mission is refused) and the items themselves.</summary>
    public static void Check(IReadOnlyList<TavoItem> items, BattleKampung? villages, List<string> problems)
    {
        foreach (var item in items)
        {
            if (item is SlayEnemyAcv stage)
            {
                int village = villages?.GetIndexOfKampung(stage.Root) ?? -1;
                if (village < 0)
                    problems.Add(FileOf(item) + ": Root: \"" + stage.Root + "\" is no village of \"" + MenuScene + "\"");
                else if (stage.Level > villages!.Perdandingan[village].battle.Length)
                    problems.Add(FileOf(item) + ": Level: " + stage.Level + " passes the " + villages.Perdandingan[village].battle.Length + " stages of \"" + stage.Root + "\"");
            }
            else if (item is ReachFameAcv fame)
            {
                bool known = false;
                foreach (var other in items)
                    known |= other != null && other.ID == fame.itemid;
                if (!known) problems.Add(FileOf(item) + ": itemid: \"" + fame.itemid + "\" is no item of the registry");
            }
        }
    }

    private static string FileOf(TavoItem item) => string.IsNullOrEmpty(item.ContentPath) ? "'" + item.ID + "'" : item.ContentPath + ".json";
}
