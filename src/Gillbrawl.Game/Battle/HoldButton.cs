using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A press-and-hold battle button that tells a short tap from a hold (0.2 s), can require a shot
/// of one of the fighter's magazines, and mirrors a key. A touch tap raises <see cref="OnClickShort"/>;
/// a hold raises <see cref="OnClickDown"/> at 0.2 s, <see cref="OnClickPress"/> on every frame
/// after, and <see cref="OnClickUp"/> at release. The key never raises <see cref="OnClickShort"/>.
/// </summary>
public class HoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Seconds that part a tap from a hold.</summary>
    public const float HoldThreshold = 0.2f;

    public EventList OnClickDown = new();
    public EventList OnClickPress = new();
    public EventList OnClickUp = new();
    public EventList OnClickShort = new();

    /// <summary>Raised every frame with <see cref="Pressing"/>.</summary>
    public EventList<bool> PressTranslate = new();

    /// <summary>The mirroring key; <see cref="Key.None"/> for none.</summary>
    public Key PressKey;

    /// <summary>An animation bool that follows <see cref="Pressing"/> (with <see cref="Anim"/>).</summary>
    public string HoldAnimKey = "";

    public Animator? Anim;

    /// <summary>The magazines; with it, a press needs a shot of <see cref="StackName"/>.</summary>
    public BarragePower? bp;

    /// <summary>The magazine's <see cref="Magazine.Idetiver"/>.</summary>
    public string StackName = "";

    /// <summary>The reload dial.</summary>
    public Image? FL2;

    /// <summary>Seconds held.</summary>
    public float PressDuration;

    public bool Pressing;

    /// <summary>Found when the button starts.</summary>
    public Magazine? mag;

    private InputSystem? _input;
    private bool _checksAmmo;

    protected override void OnStart()
    {
        if (!bp.IsAlive()) return;
        mag = Find(bp, StackName);
        // A misspelt name would fail every press; the button then works without ammunition.
        if (mag == null)
            Log.Error("Hold button '" + Object.Name + "': fighter '" + bp.Object.Name + "' has no magazine named '" + StackName + "'; the button works without ammunition.");
        _checksAmmo = mag != null;
    }

    internal static Magazine? Find(BarragePower bp, string name)
    {
        for (int i = 0; i < bp.mag.Count; i++)
            if (bp.mag[i] != null && bp.mag[i].Idetiver == name) return bp.mag[i];
        return null;
    }

    public void OnPointerDown(PointerEventData e) => Down();

    public void OnPointerUp(PointerEventData e)
    {
        if (!Pressing) return;
        Pressing = false;
        if (PressDuration < HoldThreshold) OnClickShort.Invoke();
        else OnClickUp.Invoke();
    }

    /// <summary>Ends a press without raising anything.</summary>
    [Bindable]
    public void ForceDisable() => Pressing = false;

    // False when refused for want of a shot.
    private bool Down()
    {
        if (_checksAmmo && mag!.Ammo == 0) return false;
        Pressing = true;
        PressDuration = 0;
        StartRoutine(HoldLater());
        return true;
    }

    // A re-press inside the threshold finds this still waiting and is raised by it.
    private IEnumerator<Wait> HoldLater()
    {
        yield return Wait.Seconds(HoldThreshold);
        if (Pressing) OnClickDown.Invoke();
    }

    protected override void OnFrame()
    {
        if (FL2 != null) FL2.FillAmount = mag == null || mag.Ammo == mag.Max || mag.ReloadDelay <= 0 ? 0f : mag.Del / mag.ReloadDelay;
        if (Anim.IsAlive() && HoldAnimKey.Length != 0) Anim.SetBool(HoldAnimKey, Pressing);
        PressTranslate.Invoke(Pressing);
        if (PressKey != Key.None)
        {
            var input = _input ??= World.GetSystem<InputSystem>();
            if (input != null)
            {
                if (input.GetKeyDown(PressKey) && !Down()) return;
                if (input.GetKeyUp(PressKey) && Pressing)
                {
                    Pressing = false;
                    OnClickUp.Invoke();
                }
            }
        }
        if (!Pressing) return;
        PressDuration += Time.DeltaTime;
        if (PressDuration > HoldThreshold) OnClickPress.Invoke();
    }
}
