using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Takes its <see cref="Projectile"/>'s life from a running effect of the fighter: element
/// <see cref="dex"/> of the first running <see cref="seb"/> record's values, times
/// <see cref="Percent"/>/100, and ends that record. It must start before the
/// <see cref="Projectile"/> (come first on the object), which reads its life when it starts.
/// </summary>
public class LifetimeChanger : Component, IContentSelfCheck
{
    public StatusEffectBase? seb;

    /// <summary>Index into the record's values.</summary>
    public int dex;

    public float Percent = 50f;

    /// <summary>The projectile whose life is set; the object's own when unset.</summary>
    public Projectile? proj;

    /// <summary>The hitbox whose owner's effects are read.</summary>
    public DamageCollision? dcl;

    protected override void OnStart()
    {
        var p = proj ?? GetComponent<Projectile>();
        if (seb == null || p == null || dcl == null) return;
        var owner = dcl.Owner;
        if (!owner.IsAlive()) return;
        var host = owner.GetComponent<CharaBaseBehaviour>();
        if (host == null) return;
        var list = host.statusEffect;
        for (int i = 0; i < list.Count; i++)
        {
            var rec = list[i];
            if (rec.HasEnded || rec.effect == null || rec.effect.Name != seb.Name) continue;
            if (dex < 0 || dex >= rec.Float.Count)
            {
                Engine.Logging.Log.Error("LifetimeChanger on '" + Name + "': dex " + dex + " is outside the " + rec.Float.Count
                                         + " values of '" + seb.Name + "'; the life stays " + p.LifeTime + " s.");
                return;
            }
            p.LifeTime = rec.Float[dex] * Percent / 100f;
            rec.UpdateDuration = 0f;
            return;
        }
    }

    public string? Validate()
    {
        if (seb != null && (dex < 0 || dex >= seb.Floats.Count))
            return "dex: " + dex + " is outside the values of '" + seb.Name + "' (it has " + seb.Floats.Count + ")";
        if (proj == null && Object != null && Object.GetComponent<Projectile>() == null)
            return "type: LifetimeChanger needs a Projectile on its object or in proj (it sets the Projectile's life)";
        return null;
    }
}
