using System.Diagnostics.CodeAnalysis;

namespace Gillbrawl.Engine.Scenes;

public static class EngineObjectExtensions
{
    /// <summary>False for null and for a destroyed object; the one liveness test of the game.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>True when destruction was asked for this frame (the object is still alive until the frame ends).</summary>
    public static bool IsDestroying(this EngineObject? o) => o is not null && !o.IsDestroyed && o.DestroyRequested;
}
