using System.Numerics;

namespace Gillbrawl.Engine.Input;

/// <summary>One pointer in one frame: where it is, how it moved, and whether it went down, is held or came up.</summary>
public readonly struct PointerState
{
    public PointerState(int id, Vector2 position, Vector2 delta, Vector2 pressPosition, bool held, bool down, bool up)
    {
        Id = id;
        Position = position;
        Delta = delta;
        PressPosition = pressPosition;
        Held = held;
        Down = down;
        Up = up;
    }

    /// <summary>0 is the mouse (its left button).</summary>
    public int Id { get; }

    /// <summary>Window pixels, origin top left.</summary>
    public Vector2 Position { get; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; }

    /// <summary>Where the current (or last) press began.</summary>
    public Vector2 PressPosition { get; }

    public bool Held { get; }

    /// <summary>Went down this frame.</summary>
    public bool Down { get; }

    /// <summary>Came up this frame.</summary>
    public bool Up { get; }

    /// <summary>Held since an earlier frame and moved this frame.</summary>
    public bool Dragged => Held && !Down && Delta != Vector2.Zero;
}
