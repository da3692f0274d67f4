using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Support;

/// <summary>
/// A per-world log of callbacks ("frame Object.Component callback"). It lives in the world as a
/// system so that copies of templates find it without any shared static.
/// </summary>
public sealed class Trace : IEngineSystem
{
    public readonly List<string> Lines = new();

    public static Trace Of(World world) => world.GetSystem<Trace>() ?? world.AddSystem(new Trace());

    public void Add(Component c, string what) => Lines.Add(c.Time.FrameCount + " " + c.Object.Name + "." + c.GetType().Name + " " + what);

    public void Add(World world, string who, string what) => Lines.Add(world.Time.FrameCount + " " + who + " " + what);
}

/// <summary>Logs every callback it gets.</summary>
public class Traced : Component
{
    protected void Note(string what) => Trace.Of(World).Add(this, what);

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");
}

/// <summary>Logs only creation and destruction (scene changes, destroy order).</summary>
public class Lifetime : Component
{
    protected internal override void OnCreated() => Trace.Of(World).Add(this, "created");
    protected internal override void OnDisabled() => Trace.Of(World).Add(this, "disabled");
    protected internal override void OnDestroyed() => Trace.Of(World).Add(this, "destroyed");
}

/// <summary>Counts its steps; fields are public so tests read them.</summary>
public sealed class Counter : Component
{
    public int Starts, Frames, Lates, Physics, Destroyed, Disabled, Enables;
    public int LastFrame = -1;

    protected internal override void OnStart() => Starts++;
    protected internal override void OnEnabled() => Enables++;
    protected internal override void OnDisabled() => Disabled++;
    protected internal override void OnFrame()
    {
        Frames++;
        LastFrame = Time.FrameCount;
    }
    protected internal override void OnLateFrame() => Lates++;
    protected internal override void OnPhysicsStep() => Physics++;
    protected internal override void OnDestroyed() => Destroyed++;
}

/// <summary>A component with no steps, for routines and invocations driven from the test.</summary>
public sealed class Plain : Component
{
}
