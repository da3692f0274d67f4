using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Gives its own fighter one of a list of effects when an animation event names its index.</summary>
public class statusEffectAnimation : Component
{
    public List<StatusEffectBase> SF = new();

    private static readonly List<float> NoQuality = new();

    [Bindable]
    public IEnumerator<Wait> AddEffect(int dex)
    {
        if ((uint)dex < (uint)SF.Count) GetComponent<CharaBaseBehaviour>()?.AddEffect(SF[dex], NoQuality);
        yield return Wait.NextFrame;
    }
}
