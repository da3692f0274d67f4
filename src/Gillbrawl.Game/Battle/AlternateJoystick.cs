using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A hold-to-rotate button: while held by touch or its key it turns the player's aim by
/// <see cref="Dreg"/> degrees a second and spins its picture. The offset stays after release
/// (the fighter's clips clear it with <see cref="Movement.ResetRotationOffset"/>).
/// </summary>
public class AlternateJoystick : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Degrees per second added to the aim.</summary>
    public float Dreg = 20f;

    /// <summary>Degrees per second the picture spins.</summary>
    public float AnimationRotation = 40f;

    public Graphic? graphic;

    /// <summary>The spinning picture.</summary>
    public Transform? SubRotate;

    /// <summary>The player's control component.</summary>
    public Movement? Mover;

    public Key PressButton;

    public Color PressColor = Color.White;
    public Color DefaultColor = Color.White;

    /// <summary>Held by touch.</summary>
    public bool DregingUI;

    /// <summary>Held by touch or key.</summary>
    public bool Dreging;

    private InputSystem? _input;

    public void OnPointerDown(PointerEventData e)
    {
        DregingUI = true;
        Dreging = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        DregingUI = false;
        Dreging = false;
    }

    protected override void OnDisabled() => Dreging = false;

    protected override void OnFrame()
    {
        if (PressButton != Key.None)
        {
            var input = _input ??= World.GetSystem<InputSystem>();
            if (input != null)
            {
                bool released = input.GetKeyUp(PressButton);
                if ((input.GetKeyDown(PressButton) || input.GetKey(PressButton)) && !released) Dreging = true;
                // A touch hold outlasts the key.
                if (released && !DregingUI) Dreging = false;
            }
        }
        float dt = Time.DeltaTime;
        if (Dreging)
        {
            if (Mover.IsAlive()) Mover.OffsetRotation += Dreg * dt;
            if (graphic != null) graphic.Color = PressColor;
            if (SubRotate != null) SubRotate.LocalRotation += AnimationRotation * dt;
        }
        else
        {
            if (graphic != null) graphic.Color = DefaultColor;
            if (SubRotate != null) SubRotate.LocalRotation = 0f;
        }
    }
}
