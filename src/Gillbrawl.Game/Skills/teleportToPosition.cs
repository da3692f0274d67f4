using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>A jump onto the root scene object named <see cref="Namae"/> ("ArenaCenter" in the reef).</summary>
public class teleportToPosition : Component
{
    public string Namae = "";

    /// <summary>Designer data; nothing reads it.</summary>
    public int Index;

    /// <summary>Designer data; nothing reads it.</summary>
    public PlayerRanged? PR;

    [Bindable]
    public void SetTeleportToWaaa()
    {
        var point = World.Find("/" + Namae);
        if (point == null)
        {
            Log.Error("teleportToPosition on '" + Name + "': no root object '" + Namae + "' in the scene; not moved.");
            return;
        }
        Transform.Position = point.Transform.Position;
    }
}
