using System.Numerics;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// An aiming stick inside a player fighter: it steers a needle on the fighter toward a
/// steering point the stick moves, and <see cref="PUlse"/> lends that point to the fighter as
/// its aim point for <see cref="Motatim"/> seconds.
/// </summary>
public class JoyMagic : Component
{
    private const float RadToDeg = 57.29578f;

    /// <summary>The aiming stick.</summary>
    public AnalogStick? Yoy;

    /// <summary>The needle; taken off its parent when this starts.</summary>
    public Transform? Jarum;

    /// <summary>Seconds of one pulse.</summary>
    public float Motatim = 0.3f;

    /// <summary>The fighter's own aim point.</summary>
    public Transform? older;

    /// <summary>The steering point, a child of the fighter.</summary>
    public Transform? ht;

    public bool Pulsed;

    private Movement? _mover;

    protected override void OnStart()
    {
        _mover = GetComponentInParent<Movement>();
        if (Jarum != null) Jarum.SetParent(null, keepWorld: true);
        if (_mover == null) return;
        older = _mover.HeadTarget;
        var point = World.Create("JoyMagic Steering", _mover.Transform);
        point.Transform.LocalPosition = Vector3.Zero;
        ht = point.Transform;
    }

    // The needle was taken off the fighter, so it would stay behind where the fighter fell.
    protected override void OnDestroyed()
    {
        if (Jarum != null && Jarum.Object.IsAlive()) Destroy(Jarum.Object);
    }

    protected override void OnPhysicsStep()
    {
        var mover = _mover;
        if (!mover.IsAlive() || ht == null) return;
        var body = mover.Transform;
        var at = body.Position;
        if (Jarum != null && Jarum.Object.IsAlive())
        {
            Jarum.Position = at;
            var d = ht.Position - at;
            Jarum.Rotation = d.LengthSquared() <= 1e-10f ? 0f : MathF.Atan2(d.Y, d.X) * RadToDeg;
        }
        if (Pulsed || !Yoy.IsAlive()) return;
        float h = Yoy.Horizontal, v = Yoy.Vertical;
        if (new Vector2(h, v).Length() <= 0.1f) return;
        var right = body.Right;
        ht.Position = at + mover.DireksiKu2 * new Vector3(20 * h + 5 * right.X, 20 * v + 5 * right.Y, 5 * right.Z);
    }

    /// <summary>Lends the steering point to the fighter as its aim point for a moment.</summary>
    [Bindable]
    public void PUlse()
    {
        if (!_mover.IsAlive() || ht == null) return;
        StartRoutine(Pulse(_mover));
    }

    private IEnumerator<Wait> Pulse(Movement mover)
    {
        mover.HeadTarget = ht;
        Pulsed = true;
        yield return Wait.Seconds(Motatim);
        if (mover.IsAlive()) mover.HeadTarget = older;
        Pulsed = false;
    }
}
