/*
 * Builds a fixture world of six idle fighters and exposes it as F and Fighters, for callers that
 * step frames and measure them. The constructor spawns a player and then an enemy for each row, so
 * an even index is a player and the odd index after it is the enemy opposite; later lookups depend
 * on that order. One frame runs before the controller is given its pair and the round starts, and
 * the records go on last, onto fighters that have already started. Records adds up the live lists,
 * so a caller can tell whether a record has ended or failed to go on.
 */
using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>
/// Six fighters of the fixture, three a side and far apart (no strikes), optionally with thirty
/// long-running records of the per-frame kinds: burning and poisoning meters, doom, recovery,
/// shield mend, a recovering slow and a stun, meters still building, and modifiers. The
/// allocation test and the frame benchmark share it.
/// </summary>
public sealed class StatusFrameScene : IDisposable
{
    public readonly BattleFixture F;
    public readonly List<CharaBaseBehaviour> Fighters = new();

    /// <summary>
    /// In seconds. With frames of 0.02 s, a run of several hundred frames uses only a few of the
    /// million, so no record expires while it is measured.
    /// </summary>
    public const float Forever = 1_000_000f;

    public StatusFrameScene(bool effects)
    {
        F = new BattleFixture();
        for (int i = 0; i < 3; i++)
        {
            // Rows stand at y = -4, 0 and 4 and the sides 12 apart. The huge health and shield let
            // burns run for a whole test without a defeat.
            Fighters.Add(Place(BattleFixture.Plain<PlayerBehaviour>("Player " + i, maxHP: 1e9f, maxShield: 1e6f), new Vector3(-6, -4 + 4 * i, 0)));
            Fighters.Add(Place(BattleFixture.Plain<EnemyBehaviour>("Enemy " + i, maxHP: 1e9f, maxShield: 1e6f), new Vector3(6, -4 + 4 * i, 0)));
        }
        F.Step();
        F.Controller!.player = (PlayerBehaviour)Fighters[0];
        F.Controller.enemy = (EnemyBehaviour)Fighters[1];
        F.StartRound();
        if (effects) AddRecords();
    }

    private CharaBaseBehaviour Place(SceneObject template, Vector3 at) =>
        F.World.Instantiate(template, at, 0f).GetComponent<CharaBaseBehaviour>()!;

    /// <summary>
    /// The duration is set before the caller's action runs, so an action that sets its own duration
    /// would win.
    /// </summary>
    private static T Long<T>(string name, Action<T>? set = null) where T : StatusEffectBase, new() => BattleFixture.Effect<T>(name, e =>
    {
        e.Duration = Forever;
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

    private void AddRecords()
    {
        var burn = Long<DPS>("Burn", e => { e.Floats = new List<float> { 0.05f, 0 }; e.Strings = new List<string> { "Blm" }; e.Cooldown = Forever; });
        var poison = Long<DPS>("Poison", e => { e.Floats = new List<float> { 0.05f, 0 }; e.Strings = new List<string> { "Blm" }; e.Cooldown = Forever; e.PercentHP = true; e.DamageMultiplier = 0.001f; });
        var building = Long<DPS>("Burn Building", e => { e.Floats = new List<float> { 9.95f, 0 }; e.Strings = new List<string> { "Blm" }; });
        var doom = Long<DeathTimer>("Doom", e => e.DamagePercent = 0.001f);
        var heal = Long<HPS>("Recovery", e => e.DamageBase = 0.001f);
        var mend = Long<ShieldRegen>("Shield Mend", e => e.par = BattleFixture.Visual("mend"));
        var slow = Long<Slowness>("Slow", e => { e.Floats = new List<float> { 1.05f }; e.Stun = false; e.Prevent = true; e.SpeedMultiplier = 1; });
        var stun = Long<Slowness>("Stun", e => e.Floats = new List<float> { 0.05f });
        var heat = Long<Overheat>("Heat", e => { e.Floats = new List<float> { 9.95f }; e.Strings = new List<string> { "Blm" }; });
        var shock = Long<UburListrikStatusEffect>("Shock", e => e.Floats = new List<float> { 9.95f });
        var charge = Long<ChargeTemplate>("Charge", e => e.Floats = new List<float> { 9.95f });
        var vanish = Long<BuildupInvisible>("Vanish", e => e.Floats = new List<float> { 9.95f });
        var rage = Long<DMGBoost>("Rage", e => { e.Quality = 20; e.par = BattleFixture.Visual("aura"); });
        var fins = Long<FlatSpeedBonus>("Fins");
        var swift = Long<SpeedBoost>("Swift");
        var silence = Long<NoSkill>("Silence");
        var thorns = Long<DMGReturn>("Thorns");
        var form = Long<StateMode>("Form", e => e.BoolName = "Mengembang");
        // Row i belongs to Fighters[i], giving 6 x 5 = 30 records. Names must differ within a row,
        // because AddEffect stacks on a running record of the same name and the total would fall
        // short. One asset may serve several rows, since each record works on its own copy.
        var set = new StatusEffectBase[][]
        {
            new StatusEffectBase[] { burn, heal, slow, rage, charge },
            new StatusEffectBase[] { poison, doom, stun, heat, swift },
            new StatusEffectBase[] { burn, mend, slow, fins, vanish },
            new StatusEffectBase[] { building, heal, shock, thorns, silence },
            new StatusEffectBase[] { poison, mend, doom, form, charge },
            new StatusEffectBase[] { burn, heal, stun, rage, heat },
        };
        for (int i = 0; i < Fighters.Count; i++)
        {
            // Flipping the lowest bit pairs neighbours: 0 with 1, 2 with 3, 4 with 5, in both
            // directions.
            var opponent = Fighters[i ^ 1].Object;
            foreach (var e in set[i])
            {
                var rec = Fighters[i].AddEffect(e);
                // Set after AddEffect returns, so the effect's start has already run without it. A
                // refused effect gives no record to set it on.
                if (rec != null) rec.Instancerirls = opponent;
            }
        }
    }

    public void Dispose() => F.Dispose();
}
