using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Battle;

/// <summary>The battle's movement stick: the engine stick, which also raises <see cref="even"/> when touched and <see cref="even1"/> when released (after the stick has moved).</summary>
public class FixedJoystick : AnalogStick
{
    /// <summary>Raise the two lists.</summary>
    public bool Gunakan;

    /// <summary>Touched.</summary>
    public EventList even = new();

    /// <summary>Released.</summary>
    public EventList even1 = new();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (Gunakan) even.Invoke();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (Gunakan) even1.Invoke();
    }
}
