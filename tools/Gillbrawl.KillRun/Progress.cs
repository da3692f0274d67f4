/*
 * Turns a data folder's inventory and stage files into five counts; a file that cannot be read or
 * decodes as damaged leaves its counts at zero instead of failing the call.
 */
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.KillRun;

/// <summary>The player's progress as a data folder holds it, decoded with the game's own records: what a play has earned.</summary>
internal sealed record Progress(int Entries, int Fish, int Coins, int StagesCompleted, int StageSlots)
{
    public static Progress Of(string folder)
    {
        int entries = 0, fish = 0, coins = 0, completed = 0, slots = 0;
        if (Read<List<TavoItemSaveData>>(folder, TavoInventory.FileName) is { } inventory)
        {
            foreach (var e in inventory)
            {
                // Null elements are skipped before counting, so Entries can be smaller than the
                // decoded list.
                if (e == null) continue;
                entries++;
                if (e.ID.StartsWith("Cupang:", StringComparison.Ordinal)) fish++;
                // Koin are summed across entries: two entries of 30 and 12 give 42 coins but add
                // only 2 to Entries.
                if (e.ID == "Duit:Koin") coins += e.Count;
            }
        }
        if (Read<List<KampungTeramankan>>(folder, AmankanKampung.FileName) is { } stages)
        {
            foreach (var s in stages)
            {
                if (s == null) continue;
                slots++;
                if (s.Completed) completed++;
            }
        }
        return new Progress(entries, fish, coins, completed, slots);
    }

    private static T? Read<T>(string folder, string name) where T : class
    {
        // Folder and name are joined as they stand, so one of them must already carry the
        // separator.
        var data = SaveDumper.ReadFile(folder + name, out _, out _);
        if (data == null) return null;
        var result = SaveCodec.Decode<T>(data);
        return result.IsDamaged ? null : result.Value;
    }

    public override string ToString() =>
        $"{Entries} inventory entries ({Fish} fish, {Coins} Koin), {StagesCompleted} of {StageSlots} stage slots completed";
}
