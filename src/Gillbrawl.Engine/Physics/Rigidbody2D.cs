using System.Numerics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Physics;

/// <summary>
/// A body moving in the x-y plane. At each physics step it reads its transform (so a position
/// set in a frame step counts), moves by <see cref="Velocity"/> and turns by
/// <see cref="AngularVelocity"/>, or goes where <see cref="MovePosition"/> asked, and writes the
/// result back. Bodies never change the transform's z (its drawing depth).
/// </summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>How the body moves and whether it is pushed (see <see cref="BodyType2D"/>).</summary>
    public BodyType2D BodyType = BodyType2D.Dynamic;

    /// <summary>Units per second, applied at every physics step.</summary>
    public Vector2 Velocity;

    /// <summary>Degrees per second about z, applied at every physics step.</summary>
    public float AngularVelocity;

    internal bool HasMoveTarget;
    internal Vector2 MoveTarget;
    internal bool HasRotationTarget;
    internal float RotationTarget;
    internal PhysicsSystem? System;

    /// <summary>World x-y position of the body's object; setting it moves the object at once.</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var t = Transform;
            t.Position = new Vector3(value.X, value.Y, t.Position.Z);
        }
    }

    /// <summary>World z rotation in degrees; setting it turns the object at once.</summary>
    public float Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> at the next physics step (a call from a
    /// physics step counts for the step that follows it). That step ignores the velocity; the
    /// last call before the step wins.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        MoveTarget = position;
        HasMoveTarget = true;
    }

    /// <summary>Turns the body to <paramref name="degrees"/> at the next physics step, in place of the angular velocity.</summary>
    public void MoveRotation(float degrees)
    {
        RotationTarget = degrees;
        HasRotationTarget = true;
    }

    protected internal override void OnEnabled()
    {
        System = World.GetSystem<PhysicsSystem>();
        System?.Register(this);
    }

    protected internal override void OnDisabled()
    {
        System?.Unregister(this);
        HasMoveTarget = false;
        HasRotationTarget = false;
    }
}
