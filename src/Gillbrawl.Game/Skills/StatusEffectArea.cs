using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Puts an effect on whatever its damage zone strikes, and may mark the zone's owner as the one who applied it.</summary>
public class StatusEffectArea : Component
{
    public StatusEffectBase? seb;
    public List<float> fl = new();

    /// <summary>Mark the struck fighter's last record (the applied one only when it was new, not stacked).</summary>
    public bool Metod;

    /// <summary>Mark every running record of <see cref="seb"/>'s name.</summary>
    public bool Metode;

    public ImpulseDamage? id;

    protected override void OnStart()
    {
        id = GetComponent<ImpulseDamage>();
        if (id != null) id.act1 += OnHit;
    }

    public void OnHit(Collider2D cd)
    {
        if (!cd.IsAlive()) return;
        var host = cd.GetComponent<CharaBaseBehaviour>();
        if (host == null) return;
        host.AddEffect(seb, fl);
        var by = id.IsAlive() && id.Owner.IsAlive() ? id.Owner.Object : null;
        // No owner left: nobody to name as the applier.
        if (by == null) return;
        var list = host.statusEffect;
        if (Metod && list.Count > 0) list[^1].Instancerirls = by;
        if (Metode && seb != null)
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i].effect.Name == seb.Name) list[i].Instancerirls = by;
        }
    }
}
