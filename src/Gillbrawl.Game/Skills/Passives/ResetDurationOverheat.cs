using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Each hit of <see cref="dc"/> keeps the struck fighter's <see cref="seb"/> records from running out while their first value is 0 or less (a meter already broken).</summary>
public class ResetDurationOverheat : Component
{
    public StatusEffectBase? seb;
    public DamageCollision? dc;

    protected override void OnStart()
    {
        if (dc != null) dc.actDet += OnStrike;
    }

    private void OnStrike(Collider2D struck, float damage, Health h)
    {
        var fighter = h.GetComponent<CharaBaseBehaviour>();
        if (fighter == null || seb == null) return;
        Log.Info("aa " + fighter.Name);
        var list = fighter.statusEffect;
        string name = seb.Name;
        for (int i = 0; i < list.Count; i++)
        {
            var rec = list[i];
            if (rec.HasEnded || rec.effect.Name != name || rec.Float.Count == 0 || rec.Float[0] > 0) continue;
            float old = rec.UpdateDuration;
            rec.UpdateDuration = rec.effect.Duration;
            Log.Info(Text.Invariant(old) + " " + Text.Invariant(rec.UpdateDuration));
        }
    }
}
