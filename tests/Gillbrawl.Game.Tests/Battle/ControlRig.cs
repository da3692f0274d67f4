using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>A spawned player fighter of the fixture with its control set at hand, and ways to hold the keys and the stick.</summary>
public sealed class ControlRig
{
    public ControlRig(BattleFixture f, SceneObject fighter)
    {
        F = f;
        Fighter = fighter;
        Mv = fighter.GetComponent<Movement>()!;
        Anim = fighter.GetComponent<Animator>()!;
        Player = fighter.GetComponent<PlayerBehaviour>()!;
    }

    public BattleFixture F { get; }
    public SceneObject Fighter { get; }
    public Movement Mv { get; }
    public Animator Anim { get; }
    public PlayerBehaviour Player { get; }
    public Vector3 Position => Fighter.Transform.Position;

    /// <summary>Spawns the fixture's player at <paramref name="at"/> (started).</summary>
    public static ControlRig Spawn(BattleFixture f, Vector3 at = default) => new(f, f.Spawn(f.PlayerTemplate, at));

    /// <summary>Puts the animator into <paramref name="state"/> (a frame stepped) and checks it is there.</summary>
    public void Put(string state)
    {
        Anim.SetFloat("Speed", state == "Locomotion" ? 1f : 0f);
        Anim.Play(state);
        F.Step();
        Assert.Equal(state, Anim.CurrentStateName);
    }

    /// <summary>Holds the arrow keys for the raw axes (-1, 0, +1 each).</summary>
    public void HoldKeys(int h, int v)
    {
        var input = F.Host.Input;
        input.Release(Key.Left);
        input.Release(Key.Right);
        input.Release(Key.Up);
        input.Release(Key.Down);
        if (h > 0) input.Press(Key.Right);
        if (h < 0) input.Press(Key.Left);
        if (v > 0) input.Press(Key.Up);
        if (v < 0) input.Press(Key.Down);
    }

    /// <summary>Holds the mouse on the stick so it reads (<paramref name="h"/>, <paramref name="v"/>); takes effect at the next frame.</summary>
    public void HoldStick(float h, float v) => F.Host.Input.PointerDown(BattleFixture.StickCentre + new Vector2(h, -v) * 100f);

    public void ReleaseStick() => F.Host.Input.PointerUp(BattleFixture.StickCentre);

    public bool Triggered(string trigger) => Anim.GetBool(trigger);
}
