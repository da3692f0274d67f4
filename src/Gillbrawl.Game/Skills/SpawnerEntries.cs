using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>The content check of a spawner index a component names, against the spawner of the same template.</summary>
internal static class SpawnerEntries
{
    /// <summary>
    /// "Field: i is past the n entries of the spawner" when <paramref name="spawner"/>'s list is
    /// known and too short. The loader fills components parent first and in file order, so a
    /// spawner later on the same object is not filled yet: that one is left to the run-time report.
    /// </summary>
    public static string? Check(Component self, PlayerRanged? spawner, string field, int index, bool spawnerRequired)
    {
        if (spawner == null) return spawnerRequired ? field + ": no PlayerRanged to spawn from" : null;
        if (ReferenceEquals(spawner.Object, self.Object))
        {
            var list = self.Object.Components;
            int mine = -1, theirs = -1;
            for (int i = 0; i < list.Count; i++)
            {
                if (ReferenceEquals(list[i], self)) mine = i;
                if (ReferenceEquals(list[i], spawner)) theirs = i;
            }
            if (theirs > mine) return null;
        }
        int n = spawner.projectile.Count;
        return (uint)index < (uint)n ? null : field + ": " + index + " is past the " + n + " entries of the spawner's projectile list";
    }
}
