using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>Animation events start and stop looping particles: one of <see cref="par"/> by index, and every one of <see cref="pur"/> each time.</summary>
public class LoopParticleActivator : Component
{
    public List<ParticleEmitter?> par = new();
    public List<ParticleEmitter?> pur = new();

    private bool _reported;

    [Bindable]
    public void PlayPar(int i)
    {
        var p = Pick(i, "PlayPar");
        if (p != null) p.Play();
        for (int k = 0; k < pur.Count; k++) pur[k]?.Play();
    }

    [Bindable]
    public void StopPar(int i)
    {
        var p = Pick(i, "StopPar");
        if (p != null) p.Stop();
        for (int k = 0; k < pur.Count; k++) pur[k]?.Stop();
    }

    // An index outside the list skips that entry only; the shared ones still play.
    private ParticleEmitter? Pick(int i, string operation)
    {
        if ((uint)i < (uint)par.Count) return par[i];
        SkillChecks.ReportOnce(this, ref _reported, "" + operation + "(" + i + ") is outside par (" + par.Count + " entries); only pur plays.");
        return null;
    }
}
