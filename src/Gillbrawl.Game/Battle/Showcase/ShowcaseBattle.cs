using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Showcase scenes only: the battle controller as far as the fighters and their status effects
/// need it. It publishes itself, keeps a round running, and takes the first live player and
/// enemy fighters of the scene as its two fighters; no set-up, spawns, clock or results.
/// </summary>
public sealed class ShowcaseBattle : GameManager
{
    /// <summary>Keep the enemies in their lanes: their AIs hold still (a stun's end lets them go for a frame at most).</summary>
    public bool HoldEnemies = true;

    private readonly List<Targeted> _targets = new();

    protected override void OnStart()
    {
        instance = this;
        RoundStarted = true;
    }

    protected override void OnFrame()
    {
        RoundStarted = true;
        if (HoldEnemies)
        {
            foreach (var e in World.Scan<EnemyBehaviour>())
            {
                _targets.Clear();
                e.Object.GetComponents(_targets);
                for (int i = 0; i < _targets.Count; i++) _targets[i].Disabled = true;
            }
            _targets.Clear();
        }
        if (!player.IsAlive())
        {
            player = null;
            foreach (var p in World.Scan<PlayerBehaviour>())
            {
                player = p;
                break;
            }
        }
        if (!enemy.IsAlive())
        {
            enemy = null;
            foreach (var e in World.Scan<EnemyBehaviour>())
            {
                enemy = e;
                break;
            }
        }
    }
}
