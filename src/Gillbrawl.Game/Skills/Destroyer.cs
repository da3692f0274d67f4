using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>Ends its object when an animation event or an event list says so.</summary>
public class Destroyer : Component
{
    [Bindable]
    public void Destroy() => Destroy(Object);

    /// <summary>The same from a short routine: destroys at once, ends a frame later.</summary>
    [Bindable]
    public IEnumerator<Wait> Destroys()
    {
        Destroy(Object);
        yield return Wait.NextFrame;
    }
}
