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
            return new SaveStore(w.DataFolder, () => clock.UtcNow) { WritesBehind = Behind.TryGetValue(w, out _) };
        });
    }

    // Worlds whose every save is written by the store's writer (see WriteSavesBehind).
    private static readonly ConditionalWeakTable<World, object> Behind = new();

    /// <summary>
    /// The saves of <paramref name="world"/>'s scene changes (the old scene's destroy steps, the new
    /// one's wake steps) become one batch written on a worker, so the frame that switches does not
    /// wait for the disk; a read of one of those files before it is written reads the saved bytes.
    /// The world's quit waits for the write. The game's own start sets this (through
    /// <see cref="WriteSavesBehind"/>); tests and tools that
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

    /// <summary>
    /// Every save of <paramref name="world"/> is encoded in the frame that makes it and written by
    /// the store's writer thread, so no frame waits for the disk (see
    /// <see cref="SaveStore.WritesBehind"/>); a scene change's saves are one batch, as
    /// <see cref="WriteSceneChangesBehind"/> makes them. A read of a file not yet written reads
    /// what was saved. The world's quit waits for every write. The game's own start sets this.
    /// </summary>
    public static void WriteSavesBehind(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Behind.AddOrUpdate(world, Behind);
        if (Stores.TryGetValue(world, out var store)) store.WritesBehind = true;
        WriteSceneChangesBehind(world);
    }
}
