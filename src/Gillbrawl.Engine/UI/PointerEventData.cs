using System.Numerics;

namespace Gillbrawl.Engine.UI;

/// <summary>
/// The state of one pointer as handlers see it (the mouse is pointer 0). One instance per
/// pointer is reused every frame, so handlers must not keep it.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    /// <summary>Screen pixels, y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (positive: away from the player, content moves down).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>True while the pointer is held down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True once the press turned into a drag.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The topmost graphic under the pointer this frame (null over nothing).</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The component that took the current press (it receives the release).</summary>
    public Scenes.Component? PressTarget { get; internal set; }

    /// <summary>The component that receives drag events of the current press.</summary>
    public Scenes.Component? DragTarget { get; internal set; }

    internal Scenes.Component? ClickTarget;
    internal bool EligibleForClick;

    /// <summary>True when the pointer is now over <paramref name="component"/>'s object or one of its descendants.</summary>
    public bool IsOver(Scenes.Component component)
    {
        for (var o = Hit?.Object; o != null; o = o.Parent)
            if (o == component.Object) return true;
        return false;
    }
}
