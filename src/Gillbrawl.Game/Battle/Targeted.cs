using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Base of every component that holds a target to aim at, follow or spawn at; fighters point theirs
/// at the opponent. A plain one on the player's fighter (tagged "Player") follows the first enemy
/// fighter of the scene by itself; subclasses with a frame step of their own replace that step.
/// </summary>
public class Targeted : Component
{
    public Transform? target;

    /// <summary>Set by slowing and disabling effects; read by the subclasses.</summary>
    public bool Disabled;

    /// <summary>The enemy fighter this target follows, cached.</summary>
    public EnemyBehaviour? EnemyTarg;

    /// <summary>The tag of the player's fighter, the only object the default step runs on.</summary>
    public const string PlayerTag = "Player";

    protected override void OnFrame()
    {
        if (!Object.CompareTag(PlayerTag)) return;
        if (EnemyTarg.IsAlive())
        {
            target = EnemyTarg.Transform;
            return;
        }
        // Found this frame, aimed at on the next.
        EnemyTarg = null;
        foreach (var e in World.Scan<EnemyBehaviour>())
        {
            EnemyTarg = e;
            break;
        }
    }

    /// <summary>Whether a target is set and its object still lives.</summary>
    public bool HasTarget => target != null && target.Object.IsAlive();

    /// <summary>The round is running: the controller is live, the round has started and is not decided.</summary>
    public static bool RoundRunning
    {
        get
        {
            var gm = GameManager.instance;
            return gm.IsAlive() && gm.RoundStarted && !gm.RoundWinned;
        }
    }
}
