/*
 * Sets up six idle fighters like those of a plain battle, but with a charge animator and a ranged
 * spawner, and loads them with effects that count, charge or wait. Players and enemies are spawned
 * in turn, so neighbours in Fighters are opponents, and this pairing is used for aiming as well as
 * for crediting records. The constructor steps once, wires the controller, aims everyone, starts
 * the round and adds the records last. A fighter that will carry the reversal effect first gets a
 * pool made through its own spawner, which that effect works on. Records gives the live total for
 * checks.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>
/// Six fighters of the fixture, three a side and far apart (no strikes), optionally with thirty
/// long-running records of the counting and passive kinds: stacks counting, charges charging, duel
/// counters and combo stacks waiting for hits, thorns arming and armed, fire fins, a drain, a shield
/// theft, a death mark's fuse and a reversal over a listed pool. The allocation test and the frame
/// benchmark share it.
/// </summary>
public sealed class StatusKitFrameScene : IDisposable
{
    public readonly BattleFixture F;
    public readonly List<CharaBaseBehaviour> Fighters = new();

    /// <summary>
    /// Serves as duration, as upper limit and as a starting value below: a number that a run of
    /// some hundred frames of 0.02 s doesn't come near.
    /// </summary>
    public const float Forever = 1_000_000f;

    public StatusKitFrameScene(bool effects)
    {
        F = new BattleFixture();
        for (int i = 0; i < 3; i++)
        {
            Fighters.Add(Place(Fish<PlayerBehaviour>("Player " + i), new Vector3(-6, -4 + 4 * i, 0)));
            Fighters.Add(Place(Fish<EnemyBehaviour>("Enemy " + i), new Vector3(6, -4 + 4 * i, 0)));
        }
        F.Step();
        F.Controller!.player = (PlayerBehaviour)Fighters[0];
        F.Controller.enemy = (EnemyBehaviour)Fighters[1];
        // Goes through all six, so each pair is aimed both ways, and does so before the round
        // starts.
        for (int i = 0; i < Fighters.Count; i++) BattleFixture.Aim(Fighters[i], Fighters[i ^ 1]);
        F.StartRound();
        if (effects) AddRecords();
    }

    /// <summary>
    /// Extends the plain template before it is instantiated, so every copy has the parts. ListPool
    /// needs the PlayerRanged and would fail on a fighter without one.
    /// </summary>
    private static SceneObject Fish<T>(string name) where T : CharaBaseBehaviour, new()
    {
        var t = BattleFixture.Plain<T>(name, maxHP: 1e9f, maxShield: 1e6f);
        t.GetComponent<Animator>()!.Controller = BattleFixture.ChargeAnimator;
        t.AddComponent<PlayerRanged>();
        return t;
    }

    private CharaBaseBehaviour Place(SceneObject template, Vector3 at) =>
        F.World.Instantiate(template, at, 0f).GetComponent<CharaBaseBehaviour>()!;

    private static T Long<T>(string name, Action<T>? set = null) where T : StatusEffectBase, new() => BattleFixture.Effect<T>(name, e =>
    {
        e.Duration = Forever;
        // Runs last, so it may override the duration set above.
        set?.Invoke(e);
    });

    /// <summary>Every record of the scene, in the order of the fighters.</summary>
    public int Records
    {
        get
        {
            int n = 0;
            foreach (var f in Fighters) n += f.statusEffect.Count;
            return n;
        }
    }

    /// <summary>A pool listed by the fighter's spawner, far from everyone, that a reversal turns every frame.</summary>
    private void ListPool(CharaBaseBehaviour fighter)
    {
        // The name has to equal the AOENamenamed given to the tide effect in AddRecords; change
        // one and the other must follow.
        var pool = new SceneObject("AOE");
        pool.AddComponent<CircleCollider2D>().IsTrigger = true;
        var area = pool.AddComponent<HealArea>();
        area.effect = Long<HPS>("Water");
        area.AAAAAAAAAAAAAAA = HealArea.SwitchedTag;
        pool.AddComponent<RevertHealArea>().Arena.Add(area);
        // The pool is made through the fighter's own spawner and not through the world directly,
        // so that the spawner lists it.
        var made = fighter.GetComponent<PlayerRanged>()!.Shootss(pool);
        // Moved after spawning, to y = 40 plus 4 for each index: the pools of fighters 0, 2 and 4
        // lie at 40, 48 and 56, clear of the fighters at -4 to 4 and of each other.
        made.Transform.Position = new Vector3(0, 40 + 4 * Fighters.IndexOf(fighter), 0);
    }

    private void AddRecords()
    {
        // A record copies its asset's Floats when it is made, so these lists are starting values
        // and the fighters sharing an asset count separately.
        var spirit = Long<StackedAtkBoost>("Spirit", e => { e.Floats = new List<float> { 0, 0 }; e.Per = 0.5f; e.Max = Forever; e.StackPower = 0.001f; });
        var scales = Long<StackedHealthBoost>("Scales", e => { e.Floats = new List<float> { 0, 0 }; e.Per = 0.5f; e.Max = Forever; e.StackPower = 0.001f; e.SubHeal = 0.001f; });
        var slime = Long<StackedShieldBoost>("Slime", e => { e.Floats = new List<float> { 0, 0 }; e.Per = 0.5f; e.Max = Forever; e.StackPower = 0.001f; e.SubHeal = 0.001f; });
        var fury = Long<ConcecutiveDamageBonus>("Fury", e => { e.Floats = new List<float> { 0, 0 }; e.Cooldown = 1; e.Reverse = true; });
        var duel = Long<HitAndHited>("Duel", e => { e.Floats = new List<float> { 5, 5 }; e.ClampAtMaximal = true; });
        var coil = Long<ChargeTimer>("Coil", e => { e.Floats = new List<float> { 0, 0, 0 }; e.Cooldown = 0.5f; e.MaxCharge = 1_000_000; e.EE = true; e.AttackBonusPerCharge = 1; });
        // Two assets of one type with different first values, so that one record starts with a
        // long wait ahead and the other with none. Their names differ too, which keeps them apart
        // when effects are matched by name.
        var arming = Long<BettaMimmosaPassive>("Mimosa", e => { e.Floats = new List<float> { Forever }; e.KembangKuningBehaviour = true; });
        var armed = Long<BettaMimmosaPassive>("Mimosa Armed", e => { e.Floats = new List<float> { 0 }; e.Par = BattleFixture.Visual("ring"); });
        var fire = Long<Phanopyrite>("Fire Fins", e => e.FireEffect = Long<DMGBoost>("Fire"));
        var drain = Long<DrainLife>("Drain");
        var theft = Long<ShieldSteal>("Theft");
        var mark = Long<UltraStackEffect>("Mark", e => e.Floats = new List<float> { 0, 0 });
        var tide = Long<SingkongSakauReverse>("Tide", e => e.AOENamenamed = "AOE");
        // One row of five for each fighter, in the order of Fighters, 30 in all. No name appears
        // twice in a row, as a second add would stack and not make a record.
        var set = new StatusEffectBase[][]
        {
            new StatusEffectBase[] { spirit, coil, arming, fire, tide },
            new StatusEffectBase[] { scales, duel, armed, drain, mark },
            new StatusEffectBase[] { slime, fury, coil, theft, tide },
            new StatusEffectBase[] { spirit, duel, arming, mark, drain },
            new StatusEffectBase[] { scales, coil, armed, fire, tide },
            new StatusEffectBase[] { slime, fury, theft, mark, spirit },
        };
        for (int i = 0; i < Fighters.Count; i++)
        {
            // The pool must exist before the tide record is added below. Only rows 0, 2 and 4
            // contain tide, so only the three players get one.
            if (Array.IndexOf(set[i], tide) >= 0) ListPool(Fighters[i]);
            var opponent = Fighters[i ^ 1].Object;
            foreach (var e in set[i])
            {
                var rec = Fighters[i].AddEffect(e);
                // The opponent is filled in once the record exists, so the effect's start doesn't
                // see it yet but later updates do.
                if (rec != null) rec.Instancerirls = opponent;
            }
        }
    }

    public void Dispose() => F.Dispose();
}
