using System.Numerics;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Battle;

// The two spawn routines and the choice of the coming round's enemy. Everything a new fighter
// needs from the controller (level, amulets, bars, the record it is) is written between its
// creation and its own start, so its stats start from it.
public partial class GameManager
{
    /// <summary>Seconds from the start of a spawn routine to its fighter.</summary>
    public const float SpawnDelay = 1f;

    /// <summary>
    /// Chooses the enemy of the coming round (team modes only): a living entry drawn at random,
    /// or, when the stage lists an order, the entry at the next position of that order. A
    /// position past the order, outside the team or naming a fallen entry gives the drawn one.
    /// Nothing happens once every enemy has fallen.
    /// </summary>
    public void Draw()
    {
        if (!IsTeamMode) return;
        int living = 0;
        for (int i = 0; i < EnemySes.Count; i++)
            if (EnemySes[i] != null && !EnemySes[i].HasDied) living++;
        if (living == 0) return;

        var drawn = EU;
        if (drawn == null || drawn.HasDied || drawn.E == null)
        {
            // Uniform over the living entries: what drawing positions until one lives gives.
            int k = Random.Range(0, living);
            for (int i = 0; i < EnemySes.Count; i++)
            {
                var e = EnemySes[i];
                if (e == null || e.HasDied) continue;
                if (k-- == 0)
                {
                    drawn = e;
                    break;
                }
            }
        }
        var order = CurrentBattle?.Ordered;
        if (order != null && order.Count > 0)
        {
            int index = roun;
            roun++;
            if (index < order.Count)
            {
                int at = order[index];
                if (at >= 0 && at < EnemySes.Count && EnemySes[at] is { HasDied: false } listed)
                {
                    EU = listed;
                    return;
                }
            }
        }
        EU = drawn!;
    }

    private IEnumerator<Wait> SpawnEnemy()
    {
        yield return Wait.Seconds(SpawnDelay);
        var stage = CurrentBattle;
        if (stage == null) yield break;

        // 1. The template of this round.
        SceneObject? template;
        string which;
        if (IsTeamMode)
        {
            template = EU?.E;
            which = "the drawn team entry";
        }
        else if (Mode == BattleData.GameMode.EndlessBattle)
        {
            template = _endlessEnemy ?? EndlessTemplate(stage);
            which = "EnemyTable";
        }
        else
        {
            template = stage.Enemy;
            which = "Enemy";
        }
        if (template == null)
        {
            Problem("stage '" + stage.Name + "' gives no enemy template (" + which + ")");
            yield break;
        }

        // 2.
        var at = enemySpawnPoint != null ? enemySpawnPoint.Position : Vector3.Zero;
        var spawned = Instantiate(template, at, 0f);
        var eb = spawned.GetComponent<EnemyBehaviour>();
        if (eb == null)
        {
            Problem("enemy template '" + template.Name + "' has no EnemyBehaviour");
            yield break;
        }

        // 3. Amulets, worn from the enemy's own start.
        if (IsTeamMode)
        {
            int position = EnemySes.IndexOf(EU!);
            var lists = stage.EnemyAzimat;
            for (int i = 0; i < lists.Count; i++)
                if (lists[i] != null && lists[i].usedfor == position) eb.Azimats.AddRange(lists[i].Azimat);
        }
        else if (Mode != BattleData.GameMode.EndlessBattle && stage.EnemyAzimatMono != null)
        {
            eb.Azimats.AddRange(stage.EnemyAzimatMono.Azimat);
        }

        // 4. and 5.
        enemy = eb;
        var stats = spawned.GetComponent<CharacterAttribution>();
        int level = Mode == BattleData.GameMode.EndlessBattle ? ActiveRound : EnemyLevelOf(stage);
        if (stats != null) stats.LV = level;
        spawned.AddComponent<CircleCollider2D>();
        // The HUD's corner follows the enemy in play: its name (a team's member by its own name,
        // the team stays on the versus panel), the level it fights at and its portrait.
        SetText(EnemyName, EnemyShownName(stage.PenamaanKhusus && !IsTeamMode ? stage.OpponentName : eb.LocalName));
        ShowEnemyLevel(stage, level);
        ShowEnemyFaces(eb);
        var health = spawned.GetComponent<Health>();
        eb.hp = health;
        if (health != null)
        {
            health.ShieldBar = EnemyShieldBar;
            health.ShieldBar1 = EnemyShieldBarTakeDamage;
            health.HealthBar = EnemyHealthBar;
            health.HealthBar2 = EnemyDamageTakeBar;
        }
    }

    /// <summary>
    /// The enemy's portraits: the big one shows the enemy in play, in the colours it was given
    /// (its hue is drawn by its own start, so the portrait takes it a frame later); in a team
    /// battle the small ones show the team's other living members.
    /// </summary>
    private void ShowEnemyFaces(EnemyBehaviour eb)
    {
        if (EnemyFace != null)
        {
            EnemyFace.hue = 0f;
            Show(EnemyFace, eb.icon);
            StartRoutine(TakeEnemyHue(eb));
        }
        if (IsTeamMode) ShowEnemyTeam(EU);
    }

    /// <summary>The small enemy portraits: the enemy team's living members other than <paramref name="inPlay"/>, in team order.</summary>
    private void ShowEnemyTeam(InGameCupang? inPlay)
    {
        Picture? first = null, second = null;
        for (int i = 0; i < EnemySes.Count; i++)
        {
            var entry = EnemySes[i];
            if (entry == null || entry.HasDied || ReferenceEquals(entry, inPlay)) continue;
            var icon = entry.E?.GetComponent<EnemyBehaviour>()?.icon;
            if (first == null) first = icon;
            else if (second == null) second = icon;
        }
        Show(EnemyFace1, first);
        Show(EnemyFace2, second);
    }

    private IEnumerator<Wait> TakeEnemyHue(EnemyBehaviour eb)
    {
        yield return Wait.NextFrame;
        if (!Live(eb) || !ReferenceEquals(enemy, eb) || EnemyFace == null) yield break;
        EnemyFace.hue = PortraitHue(eb);
        EnemyFace.Apply();
    }

    /// <summary>The turn that brings an enemy's portrait to the colours of its fins in the fight (0 without colour parts).</summary>
    public static float PortraitHue(EnemyBehaviour eb)
    {
        // The fins carry the fish's colour; the body is often a darker shade of its own.
        var tail = eb.Transform.Find("Body/Tail")?.Object.GetComponent<Skills.InstanceMaterialCS>();
        var part = tail ?? eb.GetComponentInChildren<Skills.InstanceMaterialCS>(includeInactive: true);
        if (part == null) return 0f;
        float turn = (part.Hue - eb.iconHue) % 1f;
        return turn < 0f ? turn + 1f : turn;
    }

    // The endless mode fights the template at the position of the order's current entry (the
    // same every round), else a random one; a position outside the table is drawn too.
    private SceneObject? EndlessTemplate(BattleData stage)
    {
        var table = stage.EnemyTable;
        if (table.Count == 0) return null;
        var order = stage.Ordered;
        if (order.Count > 0 && roun < order.Count && order[roun] >= 0 && order[roun] < table.Count) return table[order[roun]];
        return table[Random.Range(0, table.Count)];
    }

    private IEnumerator<Wait> SpawnPlayer()
    {
        if (!Stritad)
        {
            yield return Wait.NextFrame;
            yield break;
        }
        _playerSpawning = true;
        yield return Wait.Seconds(SpawnDelay);
        _playerSpawning = false;

        // 1.
        var launcher = Launcher();
        var team = launcher != null ? LoadTeam(launcher) : null;
        if (team == null) yield break; // reported by the set-up (or the pick's record is gone with its file)
        var fish = team.CupangName;
        if (fish == null || string.IsNullOrEmpty(fish.ID))
        {
            Problem("the chosen-team record names no fighting fish (CupangName is empty)");
            yield break;
        }
        var item = ItemOf(fish);
        if (item == null)
        {
            Problem("fish ID '" + fish.ID + "' is in no item registry of the scene's inventory");
            yield break;
        }
        Log.Info(item.Name);
        if (item is not CupangCharacter { Character: { } template })
        {
            Problem("fish item '" + item.ID + "' has no fighter template (Character)");
            yield break;
        }

        // 2.
        var spawned = Instantiate(template, playerSpawnPoint);
        spawned.AddComponent<Targeted>().target = Live(enemy) ? enemy!.Transform : null;
        spawned.AddComponent<CircleCollider2D>();

        // 3. The level of the fish's own entry, which the HUD, the bag and the cards show too.
        var stats = spawned.GetComponent<CharacterAttribution>();
        int level = FishLevel(fish);
        if (stats != null) stats.LV = level;

        // 4.
        var mv = spawned.GetComponent<Movement>();
        // A fish that comes in later (after a lost team round, each endless round) aims as the
        // toggle shows, or the next F would only bring the two back in step.
        var autoAim = World.FindFirst<SetAutoAim>();
        if (mv != null && autoAim != null) mv.AutoAim = autoAim.IsOn;
        Setall(PlayerSK1, mv?.Skill1Image);
        Setall(PlayerSK2, mv?.Skill2Image);
        Setall(PlayerSK3, mv?.Skill3Image);

        // 5.
        var cam = World.FindFirst<VirtualCamera>();
        if (cam != null) cam.Follow = spawned.Transform;

        // 6.
        player = spawned.GetComponent<PlayerBehaviour>();
        if (player != null) player.Disem = fish;
        else Problem("fighter template '" + template.Name + "' of fish '" + item.ID + "' has no PlayerBehaviour");

        // 7.
        if (spawned.GetComponent<MagazineDisp>() == null)
        {
            if (Mag1 != null) Mag1.IUsed = false;
            if (Mag2 != null) Mag2.IUsed = false;
            if (Mag3 != null) Mag3.IUsed = false;
        }

        // 8. The HUD's corner follows the fish in play.
        SetText(PlayerName, FishName(fish));
        SetText(PlayerLV, LevelPrefix + Text.Invariant(level));
        ShowFish(PlayerFace, fish);
        var health = spawned.GetComponent<Health>();
        if (health != null)
        {
            health.ShieldBar = PlayerShieldBar;
            health.ShieldBar1 = PlayerShieldBarTakeDamage;
            health.HealthBar = PlayerHealthBar;
            health.HealthBar2 = PlayerDamageTakeBar;
        }
    }
}
