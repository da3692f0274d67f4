using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

// The designers' name for it.
#pragma warning disable CS8981

namespace Gillbrawl.Game.Skills;

/// <summary>
/// A three-strike chain from button clicks: bools "hit1".."hit3", carried on while the state of
/// layer <see cref="animlayer"/> has played past half. One click count serves every chain of the
/// battle. From 0.1 s after a click the count clears unless the third strike is in its first 70 %,
/// so slow clicks never chain.
/// </summary>
public class combo : Component
{
    public Animator? anim;
    public float cooldownTime = 2f;

    /// <summary>Game time of the next allowed fire; nothing reads it.</summary>
    public float nextFireTime;

    /// <summary>Shared by every chain.</summary>
    public static int noOfClicks;

    public int animlayer = 2;
    public float lastClickedTime;
    public float maxComboDelay = 1f;

    /// <summary>Designer data; nothing reads it.</summary>
    public bool Plater = true;

    public const string Hit1 = "hit1", Hit2 = "hit2", Hit3 = "hit3";

    static combo() => EngineStatics.Register(static () => noOfClicks = 0);

    protected override void OnStart() => anim = GetComponent<Animator>();

    [Bindable]
    public void OnClick()
    {
        float now = Time.Time;
        noOfClicks++;
        nextFireTime = now + cooldownTime;
        if (noOfClicks == 1) anim?.SetBool(Hit1, true);
        lastClickedTime = now;
        noOfClicks = Math.Clamp(noOfClicks, 0, 3);
        if (anim == null) return;
        var state = anim.GetCurrentState(animlayer);
        if (noOfClicks >= 2 && state.NormalizedTime > 0.5f && state.IsName(Hit1))
        {
            anim.SetBool(Hit1, false);
            anim.SetBool(Hit2, true);
        }
        if (noOfClicks >= 3 && state.NormalizedTime > 0.5f && state.IsName(Hit2))
        {
            anim.SetBool(Hit2, false);
            anim.SetBool(Hit3, true);
            noOfClicks = 0;
        }
    }

    protected override void OnPhysicsStep()
    {
        float now = Time.Time;
        if (anim != null && now - lastClickedTime >= 0.1f)
        {
            var state = anim.GetCurrentState(animlayer);
            if (!Early(state, Hit1)) anim.SetBool(Hit1, false);
            if (!Early(state, Hit2)) anim.SetBool(Hit2, false);
            if (!Early(state, Hit3))
            {
                anim.SetBool(Hit3, false);
                noOfClicks = 0;
            }
        }
        if (now - lastClickedTime > maxComboDelay) noOfClicks = 0;
    }

    /// <summary>The state is <paramref name="strike"/> within its first 70 %.</summary>
    private static bool Early(AnimatorStateInfo state, string strike) => state.IsName(strike) && state.NormalizedTime <= 0.7f;
}
