using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// An extra skill button fed by one of the fighter's magazines: interactable while a shot is
/// left and (with <see cref="anim"/>) the fighter stands in a movable stance or <see cref="TRBS"/>
/// allows use outside one; its key clicks it while interactable.
/// </summary>
public class SubSkillButton : Component
{
    /// <summary>The fighter's stance test; without it the stance is not asked.</summary>
    public Actor? anim;

    public BarragePower? bp;

    /// <summary>The reload dial.</summary>
    public Image? CDlayer;

    /// <summary>The shots left.</summary>
    public Text? Amm;

    public Button? ThisButton;

    /// <summary>The magazine's <see cref="Magazine.Idetiver"/>.</summary>
    public string PowerName = "";

    public Key SubKeyButton;

    /// <summary>Usable outside a movable stance.</summary>
    public bool TRBS;

    /// <summary>Found when the button starts.</summary>
    public Magazine? mag;

    private InputSystem? _input;

    protected override void OnStart()
    {
        if (bp.IsAlive()) mag = HoldButton.Find(bp, PowerName);
        if (mag == null)
        {
            Log.Error("Sub-skill button '" + Object.Name + "': " + (bp.IsAlive() ? "fighter '" + bp.Object.Name + "' has no magazine named '" + PowerName + "'" : "no magazines (bp) are set")
                + "; the button stays off.");
            Empty();
        }
    }

    /// <summary>Nothing: bound where a button wants a handler that does no harm.</summary>
    [Bindable]
    public void Add() { }

    protected override void OnFrame()
    {
        var m = mag;
        if (m == null)
        {
            Empty();
            return;
        }
        if (CDlayer != null) CDlayer.FillAmount = m.Ammo == m.Max || m.ReloadDelay <= 0 ? 0f : m.Del / m.ReloadDelay;
        if (Amm != null) Amm.Content = ParameterNames.Count(m.Ammo);
        bool usable = m.Ammo > 0 && (!anim.IsAlive() || TRBS || anim.MoveableStance());
        if (ThisButton == null) return;
        ThisButton.Interactable = usable;
        if (SubKeyButton == Key.None) return;
        var input = _input ??= World.GetSystem<InputSystem>();
        if (input != null && input.GetKeyDown(SubKeyButton)) ThisButton.Press();
    }

    private void Empty()
    {
        if (ThisButton != null) ThisButton.Interactable = false;
        if (CDlayer != null) CDlayer.FillAmount = 0;
        if (Amm != null && Amm.Content.Length != 0) Amm.Content = "";
    }
}
