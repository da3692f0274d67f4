using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

/// <summary>
/// A shipped boss against a plain fixture player fish that never acts, in the village arena's own
/// bounds, waypoints, centre and camera. The player stands still with plenty of health.
/// </summary>
internal sealed class BossArena : IDisposable
{
    public static readonly ContentLibrary Library = new(ContentLibrary.FindContentFolder(), new ContentTypes().Add(typeof(TavoItem).Assembly));

    public readonly BattleFixture F = new();
    public readonly SceneObject Player, Boss;
    public readonly Animator Anim;
    public readonly Health BossHp, PlayerHp;

    public BossArena(string boss, Vector3 playerAt, Vector3? bossAt = null, bool quiet = true)
    {
        Library.ConfigureWorld(F.World);
        F.Controller!.segv = Library.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");
        F.Controller.StatusVX = Library.LoadTemplate("templates/battle/StatusVX");
        foreach (var root in Library.BuildScene("Arena Kampung"))
            if (root.Name is "Virtual Camera" or "WorldDunia" or "AIMarker" or "ArenaCenter") F.World.Instantiate(root);
        var player = BattleFixture.Plain<PlayerBehaviour>("Fixture Fish", maxHP: 200000f, maxShield: 0f, attack: 100f);
        player.Layer = LayerMask.NameToLayer(F.World, "Player");
        Player = F.World.Instantiate(player, playerAt, 0f);
        Boss = F.World.Instantiate(Library.LoadTemplate("templates/enemies/" + boss), bossAt ?? new Vector3(2.4f, -0.5f, 0), 0f);
        F.Step();
        F.Controller.player = Player.GetComponent<PlayerBehaviour>();
        F.Controller.enemy = Boss.GetComponent<EnemyBehaviour>();
        Anim = Boss.GetComponent<Animator>()!;
        BossHp = Boss.GetComponent<Health>()!;
        PlayerHp = Player.GetComponent<Health>()!;
        if (quiet) QuietAI();
        F.StartRound();
        F.Step();
    }

    public float PlayerLoss => PlayerHp.MaxHP + PlayerHp.MaxShield - PlayerHp.CurrentHP - PlayerHp.CurrentShield;

    public EnemyAIAttack AI => Boss.GetComponent<EnemyAIAttack>()!;

    /// <summary>
    /// Keeps the boss's AI from choosing an attack or a skill of its own; it still aims, so a cast
    /// the test sets off goes where the boss would send it.
    /// </summary>
    public void QuietAI()
    {
        var ai = AI;
        ai.AttackDistance = 0f;
        foreach (var s in ai.Skill) s.IO = 1000f;
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/>; the frames it took.</summary>
    public int Until(Func<bool> done, float seconds, string what)
    {
        int frames = (int)MathF.Round(seconds / BattleFixture.Dt);
        for (int i = 0; i < frames; i++)
        {
            F.Step();
            if (done()) return i + 1;
        }
        Assert.Fail(what + " did not come within " + seconds + " s");
        return -1;
    }

    /// <summary>Live objects named <paramref name="name"/>, not being destroyed.</summary>
    public List<SceneObject> Named(string name)
    {
        var found = new List<SceneObject>();
        foreach (var c in F.World.Scan<Component>())
            if (c.Object.Name == name && !c.Object.IsDestroying() && !found.Contains(c.Object)) found.Add(c.Object);
        return found;
    }

    /// <summary>Sets the boss's shield so that the next hit of <paramref name="hit"/> lands it at <paramref name="share"/> of its maximum.</summary>
    public void HitShieldTo(float share)
    {
        float target = share * BossHp.MaxShield;
        float hit = BossHp.CurrentShield - target;
        if (hit > 0) BossHp.TakeDamage(hit, null);
    }

    public void NoFaults()
    {
        Assert.Empty(F.Log.Errors);
        Assert.Empty(F.Log.Warnings);
    }

    public void Dispose() => F.Dispose();
}
