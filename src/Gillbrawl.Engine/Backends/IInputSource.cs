namespace Gillbrawl.Engine.Backends;

/// <summary>Reports the raw input of the current frame (the desktop polls Raylib; tests script it).</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with this frame's state (typed characters, pressed keys and wheel since the last poll).</summary>
    void Poll(InputFrame frame);
}
