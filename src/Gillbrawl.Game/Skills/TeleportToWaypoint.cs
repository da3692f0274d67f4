using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// A jump to a random arena waypoint far from both the object and its target, or (once
/// <see cref="SetNexussa"/> was called) onto the named point of the <see cref="teleportToPosition"/> beside it.
/// </summary>
public class TeleportToWaypoint : Targeted
{
    /// <summary>Use the named point instead of a waypoint.</summary>
    public bool Distable;

    protected override void OnFrame()
    {
        // The fighter's own target holder; this component is one too, so it is passed over.
        var holder = OtherHolder();
        if (holder != null) target = holder.target;
    }

    private Targeted? OtherHolder()
    {
        for (var o = Object; o != null; o = o.Parent)
        {
            var list = o.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Targeted t && !ReferenceEquals(t, this) && !t.IsDestroyed) return t;
        }
        return null;
    }

    [Bindable]
    public void SetNexussa() => Distable = true;

    [Bindable]
    public void TeleportToNexPoint()
    {
        if (Distable)
        {
            var named = GetComponent<teleportToPosition>();
            if (named != null) named.SetTeleportToWaaa();
            else Log.Error("TeleportToWaypoint on '" + Name + "': TeleportToNexPoint wants the named point but there is no teleportToPosition beside it; not moved.");
            return;
        }
        var p = AIMarker.GetPoint(Transform, target);
        if (p == null)
        {
            Log.Error("TeleportToWaypoint on '" + Name + "': TeleportToNexPoint found no waypoint; not moved.");
            return;
        }
        Transform.Position = p.Position;
    }
}
