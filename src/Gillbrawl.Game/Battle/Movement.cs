using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// The player fighter's control component. So far its skill icons, the basic attack and the
/// three skills with their cool-downs, which the HUD dials show; walking, aiming and the input
/// come with player movement.
/// </summary>
public class Movement : Component
{
    /// <summary>Skill-button icons for the HUD.</summary>
    public Picture? Skill1Image;

    public Picture? Skill2Image;
    public Picture? Skill3Image;

    /// <summary>Basic-attack cool-down, seconds.</summary>
    public float AttackCD = 1f;

    /// <summary>Skill cool-downs, seconds.</summary>
    public float SK1CD = 5f, SK2CD = 5f, SK3CD = 5f;

    /// <summary>Remaining skill cool-downs; they count down every frame with no floor.</summary>
    public float SK1CDR, SK2CDR, SK3CDR;

    /// <summary>Remaining basic-attack cool-down; counts down only while above 0.</summary>
    public float Cod;

    private Animator? _anim;

    private Animator? Anim => _anim.IsAlive() ? _anim : _anim = GetComponent<Animator>();

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (Cod > 0) Cod -= dt;
        SK1CDR -= dt;
        SK2CDR -= dt;
        SK3CDR -= dt;
    }

    /// <summary>Basic-attack press: refused while the cool-down runs; otherwise the "Attack" trigger and a new cool-down.</summary>
    public void BaseATK()
    {
        if (Cod > 0) return;
        Anim?.SetTrigger("Attack");
        Cod = AttackCD;
    }

    /// <summary>Skill press, <paramref name="o"/> 1 to 3: refused while that skill's cool-down runs; otherwise its trigger and a new cool-down. Any other number does nothing.</summary>
    public void ATKSKill(int o)
    {
        switch (o)
        {
            case 1:
                if (SK1CDR > 0) return;
                Anim?.SetTrigger("Skill1");
                SK1CDR = SK1CD;
                break;
            case 2:
                if (SK2CDR > 0) return;
                Anim?.SetTrigger("Skill2");
                SK2CDR = SK2CD;
                break;
            case 3:
                if (SK3CDR > 0) return;
                Anim?.SetTrigger("Skill3");
                SK3CDR = SK3CD;
                break;
        }
    }

    /// <summary>Stores the three skill icons, nothing else.</summary>
    public void ChangeIcon(Picture? sp1, Picture? sp2, Picture? sp3)
    {
        Skill1Image = sp1;
        Skill2Image = sp2;
        Skill3Image = sp3;
    }
}
