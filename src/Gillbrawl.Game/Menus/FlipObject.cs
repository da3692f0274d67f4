using System.Numerics;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// Tilts with the "Horizontal" axis up to ±<see cref="flipAngle"/> and turns to face the other
/// way only when the tilt reaches the limit; holding the axis keeps it at the limit without
/// turning again.
/// </summary>
public class FlipObject : Component
{
    public float rotateSpeed = 5f;
    public float flipAngle = 90f;
    public bool flipOnX = true;
    public bool flipOnY;
    public bool isFacingRight = true;

    private float currentAngle;
    private InputSystem? _input;

    public float CurrentAngle => currentAngle;

    protected override void OnStart() => _input = World.GetSystem<InputSystem>();

    protected override void OnFrame()
    {
        float h = _input?.GetAxisRaw("Horizontal") ?? 0f;
        if (h == 0f) return;
        // Clamped by hand: a negative limit from data must not throw.
        currentAngle = MathF.Max(-flipAngle, MathF.Min(currentAngle + h * rotateSpeed, flipAngle));
        Transform.LocalRotation = currentAngle;
        if (isFacingRight && currentAngle <= -flipAngle) Flip(false);
        else if (!isFacingRight && currentAngle >= flipAngle) Flip(true);
    }

    private void Flip(bool right)
    {
        isFacingRight = right;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(flipOnX ? -s.X : s.X, flipOnY ? -s.Y : s.Y, s.Z);
    }
}
