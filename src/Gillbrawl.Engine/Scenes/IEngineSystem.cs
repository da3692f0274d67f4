namespace Gillbrawl.Engine.Scenes;

/// <summary>
/// A service stepped by the world's frame (input, physics, animation, UI, drawing). Each hook
/// runs at its place in the frame; see <see cref="World.RunFrame"/>.
/// </summary>
public interface IEngineSystem
{
    /// <summary>1: input sampling and callbacks queued from outside the loop.</summary>
    void BeginFrame(World world) { }

    /// <summary>3: once per physics step, after the components' physics steps (moves, overlaps, contacts).</summary>
    void PhysicsStep(World world) { }

    /// <summary>6: animation evaluation.</summary>
    void Animate(World world) { }

    /// <summary>7: after the components' late steps, so it sees where they moved things (the camera system places the camera here).</summary>
    void LateStep(World world) { }

    /// <summary>8: layout of dirty UI, before drawing.</summary>
    void Layout(World world) { }

    /// <summary>8: drawing (world, then screen canvases).</summary>
    void Draw(World world) { }

    /// <summary>9: after deferred destroys.</summary>
    void EndFrame(World world) { }
}
