using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>A guard against harmful effects for the first <see cref="Duration"/> seconds: the fighter in its parents refuses them, then no longer.</summary>
public class AntiBadEffect : Component
{
    public float Duration = 20f;
    public bool Ended;
    public float Dur;

    private CharaBaseBehaviour? _fighter;

    protected override void OnFrame()
    {
        if (Ended) return;
        if (!_fighter.IsAlive()) _fighter = SkillMath.InParents<CharaBaseBehaviour>(Object);
        Dur += Time.DeltaTime;
        if (_fighter != null) _fighter.BadStatusEffectImunity = true;
        if (Dur >= Duration)
        {
            // Cleared at the end whatever else set it: the guard's end decides the flag.
            if (_fighter != null) _fighter.BadStatusEffectImunity = false;
            Ended = true;
        }
    }
}
