using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Battle;

/// <summary>Shows the battle controls' canvas only while a round has started and time runs (not while paused or picking a fish).</summary>
public class DisableUnReady : Component
{
    public Canvas? mb;

    protected override void OnFrame()
    {
        if (mb == null) return;
        var gm = GameManager.instance;
        bool show = gm.IsAlive() && gm.RoundStarted && Time.TimeScale > 0.1f;
        if (mb.Enabled != show) mb.Enabled = show;
    }
}
