namespace Gillbrawl.Engine.Scenes;

/// <summary>
/// Base of everything the engine owns (scene objects, components, assets). Engine objects do
/// not overload equality: a destroyed object is still a reference, so liveness is always asked
/// through <see cref="EngineObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private static long _nextInstanceId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref _nextInstanceId);

    /// <summary>Unique and increasing: later objects have larger ids.</summary>
    public long InstanceId { get; private set; }

    internal void RenewId() => InstanceId = Interlocked.Increment(ref _nextInstanceId);

    public virtual string Name { get; set; } = "";

    /// <summary>Destruction has taken effect.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destruction was asked for and takes effect at the end of this frame.</summary>
    public bool DestroyRequested { get; internal set; }

    public override string ToString() => Name + " (" + GetType().Name + ")";
}
