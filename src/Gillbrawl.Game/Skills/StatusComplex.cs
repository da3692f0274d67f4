using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>One effect an impact puts on its victims, with the quality values passed along.</summary>
public class StatusComplex
{
    public StatusEffectBase? stats;
    public List<float> ampl = new();
}
