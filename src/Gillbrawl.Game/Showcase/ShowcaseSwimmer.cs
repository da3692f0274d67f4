using Gillbrawl.Engine.UI;
using Gillbrawl.Engine.Animation;
using System.Numerics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Showcase;

/// <summary>
/// Showcase scenes only: swims a fish (by default the animator on this object's parent, so a
/// scene can hang it under a copy of a rig) to and fro along a lane. It sets the animator's
/// "Speed" parameter, moves the fish while it is in "Locomotion" (or leaves moving to root
/// motion), turns it round past the lane's ends by squashing its x scale through zero, and lets
/// it drift up and down around the height it started at.
/// </summary>
public sealed class ShowcaseSwimmer : Component
{
    /// <summary>The fish's animator; empty: the one on the parent object.</summary>
    public Animator? Fish;

    /// <summary>Played in place of the fish's own controller (a cruise on root motion, say); empty keeps it.</summary>
    public AnimatorController? Controller;

    /// <summary>Units per second the fish is moved while in "Locomotion"; 0 leaves moving to root motion.</summary>
    public float SwimSpeed = 1.5f;

    /// <summary>Seconds of swimming before a rest of <see cref="RestTime"/> seconds; a rest of 0 never stops.</summary>
    public float SwimTime = 4f;

    public float RestTime;

    /// <summary>
    /// World x of the lane's ends: the fish turns round past either. With <see cref="MaxX"/> not
    /// above <see cref="MinX"/> it holds its start point instead, facing as it was placed and
    /// swimming back there when a dash or a knock-back carried it off.
    /// </summary>
    public float MinX = -6f;

    public float MaxX = 6f;

    /// <summary>Seconds a turn takes.</summary>
    public float TurnTime = 0.35f;

    /// <summary>Height of the slow up-and-down drift (units) and its period (seconds); the phase is a share of the period.</summary>
    public float DriftY = 0.15f;

    public float DriftPeriod = 7f;
    public float DriftPhase;

    private Animator? _fish;
    private Transform? _root;
    private bool _hasSpeed;
    private float _homeX, _homeY, _scaleX, _clock, _turnLeft;
    private int _turnTo;

    protected override void OnStart()
    {
        _fish = Fish.IsAlive() ? Fish : Transform.Parent?.Object.GetComponent<Animator>();
        if (_fish == null) return;
        if (Controller != null) _fish.Controller = Controller;
        _hasSpeed = _fish.HasParameter("Speed");
        _root = _fish.Transform;
        var p = _root.Position;
        _homeX = p.X;
        _homeY = p.Y;
        _scaleX = Math.Max(MathF.Abs(_root.LocalScale.X), 0.0001f);
    }

    protected override void OnFrame()
    {
        if (!_fish.IsAlive() || _root == null) return;
        float dt = Time.DeltaTime;
        _clock += dt;
        var p = _root.Position;
        bool roam = MaxX > MinX;
        bool swimming = RestTime <= 0 || _clock % (SwimTime + RestTime) < SwimTime;
        float dx = 0;
        if (roam)
        {
            Steer(p.X, dt);
            if (swimming && SwimSpeed > 0 && _fish.IsName("Locomotion"))
                dx = SwimSpeed * dt * _root.LocalScale.X / _scaleX;
        }
        else
        {
            float gap = _homeX - p.X;
            swimming = MathF.Abs(gap) > 0.05f;
            if (swimming && IsMovable()) dx = Math.Clamp(gap, -SwimSpeed * dt, SwimSpeed * dt);
        }
        if (_hasSpeed) _fish.SetFloat("Speed", swimming ? Math.Max(SwimSpeed, 0.5f) : 0f);
        float y = DriftPeriod > 0 ? _homeY + DriftY * MathF.Sin((_clock / DriftPeriod + DriftPhase) * MathF.Tau) : p.Y;
        _root.Position = new Vector3(p.X + dx, y, p.Z);
    }

    private bool IsMovable() =>
        _fish!.IsName("Idle") || _fish.IsName("Locomotion") || _fish.IsName("Hurt1") || _fish.IsName("Hurt2") || _fish.IsName("Hurt3");

    /// <summary>Starts a turn past a lane end and runs it: the x scale eases from one side to the other.</summary>
    private void Steer(float x, float dt)
    {
        var s = _root!.LocalScale;
        int facing = s.X >= 0 ? 1 : -1;
        if (_turnLeft <= 0)
        {
            // Not in the middle of a strike, a cast or the fall.
            bool busy = _fish!.IsName("Attack") || _fish.IsName("Skill1") || _fish.IsName("Skill2") || _fish.IsName("Skill3") || _fish.IsName("Die");
            if (!busy && ((x > MaxX && facing > 0) || (x < MinX && facing < 0)))
            {
                _turnTo = -facing;
                _turnLeft = Math.Max(TurnTime, 0.0001f);
            }
            else return;
        }
        _turnLeft = Math.Max(0, _turnLeft - dt);
        float t = 1 - _turnLeft / Math.Max(TurnTime, 0.0001f);
        float eased = 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
        _root.LocalScale = s with { X = _scaleX * -_turnTo * (1 - 2 * eased) };
    }
}
