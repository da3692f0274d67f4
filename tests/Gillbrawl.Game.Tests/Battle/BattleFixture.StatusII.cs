using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

// Counting effects, passives and areas: fighters that aim at each other, a controller with the
// charge's parameters, trigger areas and hitboxes placed in the scene.
public sealed partial class BattleFixture
{
    /// <summary>The fighters' state machine with the charge's parameters: "MotionSpeed", "CurrentCharge" and the trigger "Release".</summary>
    public static readonly AnimatorController ChargeAnimator = MakeChargeAnimator();

    private static AnimatorController MakeChargeAnimator()
    {
        var c = MakeAnimator();
        c.Name = "Fighter with charge";
        c.Parameters.Add(new AnimatorParameter { Name = ChargeTimer.MotionSpeed, Kind = AnimatorParameterKind.Float });
        c.Parameters.Add(new AnimatorParameter { Name = ChargeTimer.CurrentCharge, Kind = AnimatorParameterKind.Float });
        c.Parameters.Add(new AnimatorParameter { Name = "Release", Kind = AnimatorParameterKind.Trigger });
        return c;
    }

    /// <summary>Gives <paramref name="from"/> a target holder pointing at <paramref name="at"/>.</summary>
    public static Targeted Aim(Component from, Component at)
    {
        var t = from.Object.AddComponent<Targeted>();
        t.target = at.Transform;
        return t;
    }

    /// <summary>A trigger circle at <paramref name="at"/> carrying <typeparamref name="T"/>, started.</summary>
    public T Area<T>(Vector3 at, float radius = 1f, Action<T>? set = null, bool start = true) where T : Component, new()
    {
        var o = World.Create(typeof(T).Name);
        o.Transform.Position = at;
        o.AddComponent<CircleCollider2D>().IsTrigger = true;
        var c = o.AddComponent<T>();
        set?.Invoke(c);
        if (start) Step();
        return c;
    }
}
