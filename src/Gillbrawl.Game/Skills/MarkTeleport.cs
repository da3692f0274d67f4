using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// The blink: to the fighter last struck by a <see cref="TeleportToTargetMarker"/> hitbox, where
/// it is now. The mark is used up; without one nothing happens. Its key answers only while the
/// round runs.
/// </summary>
public class MarkTeleport : Component
{
    /// <summary>The marked fighter (followed as it moves).</summary>
    public Transform? LastTPpost;

    /// <summary>The state played at the blink.</summary>
    public string TeleportAnimation = "";

    public Key kc;

    private InputSystem? _input;

    protected override void OnFrame()
    {
        if (kc == Key.None || !Targeted.RoundRunning) return;
        var input = _input ??= World.GetSystem<InputSystem>();
        if (input != null && input.GetKeyDown(kc)) Teleport();
    }

    [Bindable]
    public void Teleport()
    {
        if (LastTPpost == null || !LastTPpost.Object.IsAlive())
        {
            LastTPpost = null;
            return;
        }
        if (TeleportAnimation.Length > 0) GetComponent<Animator>()?.Play(TeleportAnimation);
        Transform.Position = LastTPpost.Position;
        LastTPpost = null;
    }
}
