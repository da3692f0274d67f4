/*
 * Checks that an animation event finds its operation by method name on the components of the same
 * object. Each case builds an object with the component that answers the name, and sets a
 * condition that can be read once the clip has run. Caller then adds an animator whose default
 * state fires the event at time 0, and after three frames the condition must hold with nothing
 * logged as an error or warning.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

/// <summary>The operations skill clips call: each reached from an animation event on the object, as a designer binds it.</summary>
public class SkillEventTests
{
    /// <summary>An animator whose only state plays a clip calling <paramref name="method"/> as it is entered.</summary>
    private static Animator Caller(SceneObject o, string method)
    {
        var clip = new AnimationClip { Name = "Cast", Length = 1f, Loop = true };
        clip.Events.Add(new ClipEvent { Time = 0f, Method = method });
        var c = new AnimatorController { Name = "Cast" };
        var layer = new AnimatorLayer { Name = "Base", DefaultState = "Cast" };
        layer.States.Add(new AnimatorState { Name = "Cast", Clip = clip });
        c.Layers.Add(layer);
        var anim = o.AddComponent<Animator>();
        anim.Controller = c;
        return anim;
    }

    public static TheoryData<string> Operations => new()
    {
        "Destroy", "Destroys", "SetUnparent", "SetDisableCollider", "SetEnableCollider", "SetDisable", "Tumbur", "CallAllThou", "SpawnMissileRockets",
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_clip_event_reaches_the_operation(string method)
    {
        using var f = new BattleFixture(controller: false);
        var holder = f.World.Create("Holder");
        holder.Transform.Position = new Vector3(2, 0, 0);
        var o = f.World.Create("Skill", holder.Transform);
        var dc = o.AddComponent<DamageCollision>();
        // Starts as the opposite of what each collider case expects: true before
        // SetDisableCollider, false before SetEnableCollider. Without this the case could pass
        // though the event was never delivered.
        dc.CanStrike = method == "SetDisableCollider";
        // Evaluated only after the clip has run, so each case describes the end state and not the
        // state at setup.
        Func<bool> happened;
        switch (method)
        {
            case "Destroy":
            case "Destroys":
                o.AddComponent<Destroyer>();
                happened = () => !o.IsAlive();
                break;
            case "SetUnparent":
                o.AddComponent<Unparent>();
                // The parent stands at x = 2, so an X still at 2 shows that the object kept its
                // world place when it left the holder.
                happened = () => o.Parent == null && o.Transform.Position.X == 2f;
                break;
            case "SetDisableCollider":
            case "SetEnableCollider":
                o.AddComponent<disableColliderBelakang>().Disb = dc;
                happened = () => dc.CanStrike == (method == "SetEnableCollider");
                break;
            case "SetDisable":
                var aim = o.AddComponent<Targeted>();
                o.AddComponent<DisableASecond>().Startid = true;
                // Startid was set to true above, so finding it false shows that the call came
                // through; the Targeted must not be left disabled.
                happened = () => !o.GetComponent<DisableASecond>()!.Startid && !aim.Disabled;
                break;
            case "Tumbur":
                o.AddComponent<DestroyWhenTumbur>().dc = dc;
                happened = () => !o.IsAlive();
                break;
            case "CallAllThou":
                var shot = f.Fire(BattleFixture.ShotTemplate(), new Vector3(0, 5, 0));
                var b = shot.AddComponent<StopOnDuration>();
                // Matches the namae given to CallAllArrow below, which is how the call picks out
                // this shot although it hangs elsewhere in the world.
                b.subidentifier = "blades";
                o.AddComponent<CallAllArrow>().namae = "blades";
                happened = () => b.StopTime == 0f;
                break;
            // Only SpawnMissileRockets gets here. A new name in Operations without a case of its
            // own would also land here and be judged by the rocket check.
            default:
                var enemy = f.World.Create("Enemy");
                o.AddComponent<Targeted>().target = enemy.Transform;
                var rl = o.AddComponent<RocketLauncher>();
                rl.SpawnPosition = o.Transform;
                // Made with new and not through World.Create, so a Rocket found in the world is
                // one the launcher spawned.
                rl.RocketObject = new SceneObject("Rocket");
                happened = () => f.World.Find("Rocket") != null;
                break;
        }
        // The components get one frame before the animator exists, so the event at time 0 reaches
        // parts that have already been stepped.
        f.Step();
        Caller(o, method);
        f.Step(3);
        Assert.True(happened(), method + " was not reached");
        Assert.Empty(f.Log.Errors);
        Assert.Empty(f.Log.Warnings);
    }
}
