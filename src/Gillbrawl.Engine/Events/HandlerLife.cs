using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Events;

/// <summary>
/// A handler's target life: the id its engine object had when the handler was added. A recycled
/// copy takes a new id for each life, so a handler its last life left in a list is told apart
/// from the ones its new life adds, and is neither called nor kept.
/// </summary>
internal static class HandlerLife
{
    public static long Of(Delegate h) => h.Target is EngineObject o ? o.InstanceId : 0;

    /// <summary>Added by an earlier life of its target.</summary>
    public static bool Stale(Delegate h, long life) => h.Target is EngineObject o && o.InstanceId != life;

    /// <summary>Its target is destroyed, or is a later life of it.</summary>
    public static bool Dead(Delegate h, long life) => h.Target is EngineObject o && (o.IsDestroyed || o.InstanceId != life);
}
