using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Battle;

/// <summary>The auto-aim toggle: F flips it; <see cref="SetAuto"/> sets the toggle and the player fighter's <see cref="Movement.AutoAim"/>.</summary>
public class SetAutoAim : Component
{
    private Toggle? _toggle;
    private InputSystem? _input;
    private Movement? _movement;
    private PlayerBehaviour? _movementOf;

    private Toggle? Toggle => _toggle.IsAlive() ? _toggle : _toggle = GetComponent<Toggle>();

    /// <summary>Whether the toggle shows auto-aim on (off without a toggle).</summary>
    public bool IsOn => Toggle?.IsOn ?? false;

    /// <summary>Sets the toggle (its own list bound here sees no change and stops) and, with a player fighter, its auto-aim.</summary>
    [Bindable]
    public void SetAuto(bool lean)
    {
        var toggle = Toggle;
        if (toggle != null) toggle.IsOn = lean;
        // Between team rounds and before a pick there is no fighter to tell.
        var mv = PlayerMovement();
        if (mv != null) mv.AutoAim = lean;
    }

    protected override void OnFrame()
    {
        var input = _input ??= World.GetSystem<InputSystem>();
        var toggle = Toggle;
        if (input != null && toggle != null && input.GetKeyDown(Key.F)) SetAuto(!toggle.IsOn);
    }

    private Movement? PlayerMovement()
    {
        var gm = GameManager.instance;
        var player = gm.IsAlive() ? gm.player : null;
        if (!player.IsAlive() || player.Object.IsDestroying()) return null;
        if (!ReferenceEquals(_movementOf, player) || !_movement.IsAlive())
        {
            _movementOf = player;
            _movement = player.GetComponent<Movement>();
        }
        return _movement;
    }
}
