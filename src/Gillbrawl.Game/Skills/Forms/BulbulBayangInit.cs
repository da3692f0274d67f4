using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Plays <see cref="Trigger"/> once when the shield first falls to half; keeps "Mainstrubable" on while the current state is tagged "Undistrubable".</summary>
public class BulbulBayangInit : Component
{
    public bool HalfShield;
    public Animator? anim;

    /// <summary>A state name, played at the half-shield hit.</summary>
    public string Trigger = "";

    /// <summary>Designer data no step reads.</summary>
    public string Trigger2 = "";

    protected override void OnStart()
    {
        var hp = SkillMath.InParents<Health>(Object);
        if (hp != null) hp.STDel += OnHit;
    }

    private void OnHit(Collider2D? attacker, float f, Health h)
    {
        if (h.CurrentShield - f > 0.5f * h.MaxShield || HalfShield) return;
        anim?.Play(Trigger);
        HalfShield = true;
    }

    protected override void OnFrame()
    {
        if (anim.IsAlive()) anim.SetBool("Mainstrubable", anim.IsTag("Undistrubable"));
    }
}
