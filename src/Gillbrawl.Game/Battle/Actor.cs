using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Reads a fighter's animation state machine and tells whether the fighter may act: the
/// movable stance is "Locomotion", "Idle", the combo strikes "hit1".."hit3", or any state tagged
/// "Skipable". Each frame it writes that into the animation bool "MoveableStance".
/// </summary>
public class Actor : Component
{
    public Animator? anim;

    /// <summary>Designer data; nothing reads it.</summary>
    public Transform? AimPoint;

    /// <summary>Designer data; nothing reads it.</summary>
    public bool Enemy;

    private const string StanceBool = "MoveableStance";

    private Animator? Anim => anim.IsAlive() ? anim : anim = GetComponent<Animator>();

    protected override void OnFrame()
    {
        var a = Anim;
        if (a != null && a.HasParameter(StanceBool)) a.SetBool(StanceBool, MoveableStance());
    }

    /// <summary>Whether the current state of layer 0 has this name.</summary>
    public bool GetAnim(string isi)
    {
        var a = Anim;
        return a != null && a.IsName(isi);
    }

    /// <summary>Whether the current state of layer 0 carries this tag.</summary>
    public bool GetAnimIsTag(string isi)
    {
        var a = Anim;
        return a != null && a.IsTag(isi);
    }

    public bool MoveableStance()
    {
        var a = Anim;
        if (a == null) return false;
        var s = a.GetCurrentState();
        return s.IsName("Locomotion") || s.IsName("Idle") || s.IsName("hit1") || s.IsName("hit2") || s.IsName("hit3") || s.IsTag("Skipable");
    }

    /// <summary>Flips the named animation bool.</summary>
    [Bindable]
    public void SetToggeleBool(string name)
    {
        var a = Anim;
        a?.SetBool(name, !a.GetBool(name));
    }

    /// <summary>Clears the named animation bool.</summary>
    [Bindable]
    public void SetDisableBool(string name) => Anim?.SetBool(name, false);

    [Bindable]
    public void SetTrigger(string name) => Anim?.SetTrigger(name);
}
