using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Reads a fighter's state machine and tells whether the fighter may act: the movable stance is
/// the swimming states and the basic-attack combo (a fish swims and chains while it strikes), or
/// any state tagged "Skipable". Each frame it writes the answer into the bool "MoveableStance".
/// </summary>
public class Actor : Component
{
    public const string MoveableStanceBool = "MoveableStance";

    /// <summary>The fighter's state machine; the one on this object when not set.</summary>
    public Animator? anim;

    /// <summary>Designer data; nothing reads it.</summary>
    public Transform? AimPoint;

    /// <summary>Designer data; nothing reads it.</summary>
    public bool Enemy;

    private Animator? Anim => anim.IsAlive() ? anim : anim = GetComponent<Animator>();

    /// <summary>Whether the current state of layer 0 is named <paramref name="isi"/>.</summary>
    public bool GetAnim(string isi)
    {
        var a = Anim;
        return a != null && a.IsName(isi);
    }

    /// <summary>Whether the current state of layer 0 carries the tag <paramref name="isi"/>.</summary>
    public bool GetAnimIsTag(string isi)
    {
        var a = Anim;
        return a != null && a.IsTag(isi);
    }

    public bool MoveableStance()
    {
        var a = Anim;
        if (a == null) return false;
        var state = a.GetCurrentState();
        return state.IsName("Locomotion") || state.IsName("Idle") || state.IsName("hit1") || state.IsName("hit2") || state.IsName("hit3")
            || state.IsTag("Skipable");
    }

    protected override void OnFrame()
    {
        var a = Anim;
        // Fighters whose controller has no such bool (enemies on older set-ups) are left alone.
        if (a != null && a.HasParameter(MoveableStanceBool)) a.SetBool(MoveableStanceBool, MoveableStance());
    }

    /// <summary>Flips the named bool.</summary>
    [Bindable]
    public void SetToggeleBool(string name)
    {
        var a = Anim;
        a?.SetBool(name, !a.GetBool(name));
    }

    /// <summary>Sets the named bool false.</summary>
    [Bindable]
    public void SetDisableBool(string name) => Anim?.SetBool(name, false);

    [Bindable]
    public void SetTrigger(string name) => Anim?.SetTrigger(name);
}
