/*
 * On start, looks up a root scene object by name and puts its Transform into one entry of the
 * spawner's projectile list; if a check fails, the entry keeps the position it had.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Fires entry <see cref="Index"/> of a spawner from the root scene object named <see cref="Namae"/>.</summary>
public class SpawnPosByCentral : Component, IContentSelfCheck
{
    public string Namae = "";
    public int Index;
    public PlayerRanged? PR;

    protected override void OnStart()
    {
        if (PR == null) return;
        if ((uint)Index >= (uint)PR.projectile.Count || PR.projectile[Index] == null)
        {
            Log.Error("SpawnPosByCentral on '" + Name + "': OnStart names entry " + Index + " but the spawner has " + PR.projectile.Count + "; not redirected.");
            return;
        }
        var point = World.Find("/" + Namae);
        if (point == null)
        {
            Log.Error("SpawnPosByCentral on '" + Name + "': no root object '" + Namae + "' in the scene; not redirected.");
            return;
        }
        // This changes the spawner's own entry, so whatever else reads that entry sees the new
        // point too.
        PR.projectile[Index].position = point.Transform;
    }

    /// <summary>
    /// Refuses Index 2 when there are 2 entries, but does not look for a null entry or search the
    /// scene; those two failures show only in OnStart.
    /// </summary>
    public string? Validate()
    {
        if (PR == null) return "PR: the spawner is not set";
        if ((uint)Index >= (uint)PR.projectile.Count) return "Index: " + Index + " is past the " + PR.projectile.Count + " entries of the spawner";
        if (string.IsNullOrEmpty(Namae)) return "Namae: the root object's name is empty";
        return null;
    }
}
