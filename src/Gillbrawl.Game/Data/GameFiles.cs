using System.Runtime.CompilerServices;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Data;

/// <summary>The one save store of a world, over its data folder: every owner of a save file goes through it.</summary>
public static class GameFiles
{
    private static readonly ConditionalWeakTable<World, SaveStore> Stores = new();

    /// <summary>The store of <paramref name="world"/>'s data folder (made on first use; damaged files are stamped with the world's clock).</summary>
    public static SaveStore Store(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Stores.GetValue(world, static w =>
        {
            if (string.IsNullOrEmpty(w.DataFolder))
                throw new InvalidOperationException("The world has no data folder, so save files have nowhere to go (set HostOptions.DataFolder).");
            var clock = w.Clock;
            return new SaveStore(w.DataFolder, () => clock.UtcNow);
        });
    }

    /// <summary>
    /// The saves of <paramref name="world"/>'s scene changes (the old scene's destroy steps, the new
    /// one's wake steps) become one batch written on a worker, so the frame that switches does not
    /// wait for the disk; a read of one of those files before it is written reads the saved bytes.
    /// The world's quit waits for the write. The game's own start sets this; tests and tools that
    /// look at the files right after a change keep every save written at once.
    /// </summary>
    public static void WriteSceneChangesBehind(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.SceneSwitchScope = () => string.IsNullOrEmpty(world.DataFolder) ? null : Store(world).BeginBatch(writeBehind: true);
        world.Quitted += () =>
        {
            if (Stores.TryGetValue(world, out var store)) store.WaitForWrites();
        };
    }
}
