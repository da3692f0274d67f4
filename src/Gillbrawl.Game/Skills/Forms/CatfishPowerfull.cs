using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Turns the owner's stored charge into invincibility and projectile life: <see cref="PerWan"/>
/// seconds per charge; "Completed" goes on 0.02 s before the projectile ends. The charge is used up.
/// </summary>
public class CatfishPowerfull : Component
{
    public DamageCollision? dc;
    public Projectile? pj;
    public Invincible? iv;
    public ChargeTimer? ct;
    public float PerWan = 0.51f;

    /// <summary>Game time at which "Completed" goes on.</summary>
    public float DieTime;

    public bool Cplt;

    private Animator? _ownerAnim;

    /// <summary>"Completed" comes this long before the projectile's life runs out.</summary>
    public const float Lead = 0.02f;

    protected override void OnStart()
    {
        var owner = dc != null && dc.Owner.IsAlive() ? dc.Owner.GetComponent<CharaBaseBehaviour>() : null;
        _ownerAnim = owner?.GetComponent<Animator>();
        // Without a charge record there is no charge: n is 0.
        var charge = owner?.FindEffect(ct);
        var guard = owner?.FindEffect(iv);
        float n = charge != null && charge.Float.Count > 1 ? charge.Float[1] : 0f;
        if (n == 0)
        {
            if (guard != null) guard.UpdateDuration = 0;
            _ownerAnim?.SetBool("Completed", true);
            Destroy(Object);
        }
        float life = n * PerWan;
        if (guard != null) guard.UpdateDuration = life;
        if (pj != null) pj.LifeTime = life;
        DieTime = Time.Time + life - Lead;
        if (charge != null && charge.Float.Count > 1) charge.Float[1] = 0;
    }

    protected override void OnFrame()
    {
        if (Cplt || Time.Time < DieTime) return;
        if (_ownerAnim.IsAlive()) _ownerAnim.SetBool("Completed", true);
        Cplt = true;
    }
}
