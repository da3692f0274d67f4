using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Animation;

/// <summary>Runs an operation call on the components of one object.</summary>
internal static class OperationCalls
{
    /// <summary>
    /// Finds the operation on every component class now on <paramref name="target"/>, so the
    /// reflection runs when a controller or timeline is bound rather than in the middle of a fight.
    /// </summary>
    public static void Prepare(SceneObject target, OperationCall call)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed) call.Cache.Find(components[i].GetType(), call);
    }

    /// <summary>
    /// Calls the operation on every live component of <paramref name="target"/> whose class has
    /// it (display-only copies skip their suppressed behaviours); each call runs under the
    /// fault guard. Returns how many components had it.
    /// </summary>
    public static int CallOn(SceneObject target, OperationCall call, Asset source, float time)
    {
        var components = target.Components;
        int receivers = 0;
        // Index loop: an operation may add components to its own object.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || c.Suppressed) continue;
            var invoker = call.Cache.Find(c.GetType(), call);
            if (invoker == null) continue;
            receivers++;
            try
            {
                invoker.Invoke(c, call);
            }
            catch (Exception e)
            {
                Faults.Report(e, c.GetType().Name + "." + call.Method + " on '" + target.Name + "' (event at " + time + " s of '" + source.Name + "')");
            }
        }
        return receivers;
    }
}
