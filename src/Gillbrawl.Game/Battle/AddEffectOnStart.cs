using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>A passive: adds its effect once, in the first frame the round runs, optionally with its own record values, then removes itself.</summary>
public class AddEffectOnStart : Component
{
    public StatusEffectBase? stat;

    /// <summary>When not empty, replaces the record's values after the effect was added.</summary>
    public List<float> SubSet = new();

    protected override void OnFrame()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive() || !gm.RoundStarted) return;
        var fighter = GetComponentInParent<CharaBaseBehaviour>(includeInactive: true);
        if (fighter == null) Log.Error("AddEffectOnStart on '" + Name + "': no fighter on its object or above; nothing is added.");
        var rec = fighter?.AddEffect(stat);
        if (rec != null && SubSet.Count > 0) rec.Float = new List<float>(SubSet);
        Destroy(this);
    }
}
