using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>Holds a flag of the fighter's animator on while it runs (a puffed-up state, a form); a second application refreshes it.</summary>
public class StateMode : StatusEffectBase
{
    /// <summary>The flag parameter of the host's animator.</summary>
    public string BoolName = "";

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        Instancer.GetComponent<Animator>()?.SetBool(BoolName, true);
    }

    public override void OnStatusStack(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus) => EffectRecords.Refresh(b);

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b) => Instancer.GetComponent<Animator>()?.SetBool(BoolName, false);
}
