using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Phases driven by the shield: "Phase2" below half; at 0 "Ultimate" and every harmful effect on the fighter removed. Each once.</summary>
public class CatFishPinkPowerfull : Component
{
    public bool Phase3;
    public bool Phase2;
    public Health? hp;
    public Animator? Anim;
    public CharaBaseBehaviour? cbb;

    protected override void OnFrame()
    {
        if (hp == null) return;
        if (!Phase2 && hp.CurrentShield < 0.5f * hp.MaxShield)
        {
            Anim?.SetBool("Phase2", true);
            Phase2 = true;
        }
        if (!Phase3 && hp.CurrentShield <= 0)
        {
            Anim?.SetTrigger("Ultimate");
            if (cbb != null)
            {
                var list = cbb.statusEffect;
                int i = 0;
                while (i < list.Count)
                {
                    var rec = list[i];
                    // The walk goes on from the same position after a removal.
                    if (!rec.HasEnded && rec.effect.BadEffect) cbb.RemoveEffect(rec.effect);
                    else i++;
                }
            }
            Phase3 = true;
        }
    }
}
