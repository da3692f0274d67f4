/*
 * Checks the components that apply status effects or count into them: on being hit, on a click, at
 * the start of a round, at intervals, and when striking. A last test covers one-shot sounds.
 * HitScene prepares a duel whose player answers hits, and RecordingEffect writes what happens to
 * an effect into an EffectLog that the tests read back. An effect applied while its record is
 * still running logs "stacked" instead of "started", so durations are long and both words are
 * counted.
 */
using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

public class StatusApplierTests
{
    /// <summary>A player whose hits are watched by an <see cref="AddEffectOnHit"/>, and a shieldless enemy hitting it from afar.</summary>
    public sealed class HitScene : IDisposable
    {
        public readonly BattleFixture F = new();
        public readonly PlayerBehaviour Player;
        public readonly EnemyBehaviour Enemy;
        public readonly AddEffectOnHit OnHit;
        /// <summary>
        /// Own records the effects the player gains from being hit, Marks those put on the
        /// attacker. Separate logs let a test tell an accepted hit from an answered one.
        /// </summary>
        internal readonly EffectLog Own = new(), Marks = new();

        public HitScene()
        {
            (Player, Enemy) = F.Duel(enemy: BattleFixture.Plain<EnemyBehaviour>("Enemy Fish"));
            OnHit = Player.Object.AddComponent<AddEffectOnHit>();
            OnHit.hp = Player.hp;
            OnHit.cbb = Player;
            OnHit.Sting = BattleFixture.Clip("sting");
            // A played sound stops being counted once its clip is over. At 100 s every sting
            // outlasts the waits in the rows, so the count equals the number played.
            OnHit.Sting.Length = 100f;
            OnHit.SpawnObject = BattleFixture.Visual("spark");
            OnHit.seb.Add(RecordingEffect.Make("Own", Own));
            OnHit.subs.Add(RecordingEffect.Make("Mark", Marks));
            OnHit.DamageOnAttacker = 0.5f;
            // Runs after the watcher is fully configured, so it is up and running before a test
            // lands the first hit.
            F.Step();
        }

        public Collider2D EnemyCollider => Enemy.GetComponent<Collider2D>()!;

        /// <summary>
        /// The collider is how the watcher learns who attacked; without one there is nobody to
        /// answer.
        /// </summary>
        public void HitByEnemy() => Player.hp!.TakeDamage(1, EnemyCollider);

        /// <summary>
        /// Update lines are left out, because they are written as frames pass and say nothing about
        /// how often the effect was applied.
        /// </summary>
        internal int Applied(EffectLog log) => log.Lines.Count(l => l.EndsWith(" started") || l.EndsWith(" stacked"));

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// The two closing numbers are the hits the player reacts to and the hits returned to an
    /// attacker. The cool-down is kept per attacker, and even at 0 it lets one attacker through
    /// only once per frame. Disabling the watcher forgets it, so the second hit counts despite 10
    /// s. A shot without health and a hit without a collider still give sound, spark and own
    /// effect, but nothing is returned. An immune attacker takes the returned damage without the
    /// mark.
    /// </summary>
    public static TheoryData<string, float, Action<HitScene>, int, int> Hits => new()
    {
        { "twice within the cool-down", 1f, s => { s.HitByEnemy(); s.F.Step(25); s.HitByEnemy(); }, 1, 1 },
        { "again after the cool-down", 1f, s => { s.HitByEnemy(); s.F.Seconds(1.1f); s.HitByEnemy(); }, 2, 2 },
        { "cool-down 0, twice in one frame", 0f, s => { s.HitByEnemy(); s.HitByEnemy(); }, 1, 1 },
        { "cool-down 0, in the next frame", 0f, s => { s.HitByEnemy(); s.F.Step(); s.HitByEnemy(); }, 2, 2 },
        {
            "disabled and enabled again", 10f,
            s => { s.HitByEnemy(); s.OnHit.Enabled = false; s.F.Step(); s.OnHit.Enabled = true; s.HitByEnemy(); }, 2, 2
        },
        {
            "a projectile without health", 0f,
            s =>
            {
                var shot = s.F.World.Create("Shot");
                var c = shot.AddComponent<CircleCollider2D>();
                s.Player.hp!.TakeDamage(1, c);
            },
            1, 0
        },
        { "a hit without a collider", 0f, s => s.Player.hp!.TakeDamagePercentage(0.01f), 1, 0 },
        { "an attacker immune to effects", 0f, s => { s.Enemy.StatusEffectImunity = true; s.HitByEnemy(); }, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_fighter_answers_each_accepted_hit_once(string situation, float cooldown, Action<HitScene> hits, int accepted, int answered)
    {
        using var s = new HitScene();
        s.OnHit.CooldownPerObject = cooldown;
        // The row's text steers the assertions: "immune" here and "collider" further down switch
        // expectations, so rewording a row can change what it checks.
        bool immune = situation.Contains("immune");
        float enemyBefore = s.Enemy.hp!.CurrentHP;
        // The returned damage is a fraction of the player's own hitbox damage, not of the hit
        // received. The enemy has no shield, so all of it comes off health.
        float returned = s.Player.GetComponent<DamageCollision>()!.Damage * s.OnHit.DamageOnAttacker;

        hits(s);

        Assert.Equal(accepted, s.F.Sounds());
        Assert.Equal(accepted, s.F.Count("spark"));
        Assert.Equal(accepted, s.Applied(s.Own));
        Assert.Equal(immune ? 0 : answered, s.Applied(s.Marks));
        Assert.Equal(enemyBefore - answered * returned, s.Enemy.hp.CurrentHP, 3);
        // A hit without an attacker must leave no entry in the per-attacker cool-down list.
        if (situation.Contains("collider")) Assert.Empty(s.OnHit.TO);
        Assert.Empty(s.F.Log.Errors);
    }

    /// <summary>
    /// The player's answer is itself a hit on the enemy, whose own watcher answers in turn. One
    /// spark on each side shows that the chain ends there instead of the two watchers calling each
    /// other on and on.
    /// </summary>
    [Fact]
    public void Two_answering_fighters_stop_after_one_exchange()
    {
        using var s = new HitScene();
        var back = s.Enemy.Object.AddComponent<AddEffectOnHit>();
        back.hp = s.Enemy.hp;
        back.cbb = s.Enemy;
        back.Sting = BattleFixture.Clip("sting back");
        back.SpawnObject = BattleFixture.Visual("spark back");
        back.CooldownPerObject = 1f;
        s.OnHit.CooldownPerObject = 1f;
        s.F.Step();

        s.HitByEnemy();

        Assert.Equal(1, s.F.Count("spark"));
        Assert.Equal(1, s.F.Count("spark back"));
    }

    [Fact]
    public void Hit_watchers_and_appliers_without_their_parts_report_once_and_skip_the_step()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var onHit = player.Object.AddComponent<AddEffectOnHit>();
        // Only cbb is left out, so the watcher does receive the hit and fails at the later step
        // that needs the fighter.
        onHit.hp = player.hp;
        var clicked = f.World.Create("Loose").AddComponent<AddEffectOnClicked>();
        clicked.status.Add(RecordingEffect.Make("Any"));
        f.Step();

        player.hp!.TakeDamage(1, null);
        // Clicked twice to show that the missing part is reported the first time only.
        clicked.OnClick();
        clicked.OnClick();

        Assert.Single(f.Log.Errors, e => e.Contains("AddEffectOnHit") && e.Contains("cbb"));
        Assert.Single(f.Log.Errors, e => e.Contains("AddEffectOnClicked"));
    }

    // ---- round-gated appliers -----------------------------------------------------------------

    [Fact]
    public void Start_and_periodic_appliers_wait_for_the_round_then_add_on_its_first_frame_and_every_cooldown()
    {
        // Both effects last 100 s, longer than the whole test, so each later pulse stacks on a
        // running record and can be counted as such.
        using var f = new BattleFixture();
        var log = new EffectLog();
        var (player, _) = f.Duel();
        var once = player.Object.AddComponent<AddEffectOnStart>();
        once.stat = RecordingEffect.Make("Passive", log, duration: 100);
        var every = player.Object.AddComponent<AddEffectPertTime>();
        every.SEB = RecordingEffect.Make("Pulse", log, duration: 100);
        every.Cooldown = 2f;

        // Three seconds exceed the 2 s cool-down, yet nothing is applied and CL stays at 0: before
        // the round the count-down does not even begin.
        f.Seconds(3);
        Assert.DoesNotContain(log.Lines, l => !l.EndsWith(" update"));
        Assert.Equal(0f, every.CL);

        f.StartRound();
        f.Step();
        Assert.Equal(new[] { "Passive#1 started", "Pulse#2 started" }, log.Lines.Where(l => !l.EndsWith(" update")));
        // The one-shot applier removes itself after applying, which is why the passive never
        // stacks later on.
        Assert.True(once.IsDestroyed || once.IsDestroying());

        // About 2 s later (the count-down subtracts whole frames), then 2 s of running round after that:
        // the pause in between holds the count-down.
        f.Step(98);
        Assert.Equal(0, log.Count("Pulse#2 stacked"));
        f.Step(4);
        Assert.Equal(1, log.Count("Pulse#2 stacked"));
        f.Controller!.RoundStarted = false;
        float held = every.CL;
        f.Seconds(5);
        Assert.Equal(held, every.CL);
        // The 2 s count-down takes about 100 frames. The second pulse came somewhere in the last 4
        // frames before the pause, so up to 3 frames of the next interval are already spent and 97
        // to 100 remain. Checking after 94 and again after 100 frames allows for that spread.
        f.StartRound();
        f.Step(94);
        Assert.Equal(1, log.Count("Pulse#2 stacked"));
        f.Step(6);
        Assert.Equal(2, log.Count("Pulse#2 stacked"));
        Assert.Equal(0, log.Count("Passive#1 stacked"));
    }

    public static TheoryData<string, bool, bool, float[]> SubSets => new()
    {
        { "a new record", false, false, new[] { 0f, 9f } },
        { "a record it stacks on", false, true, new[] { 0f, 9f } },
        { "a fighter that refuses it", true, false, new[] { 1f, 2f } },
    };

    [Theory]
    [MemberData(nameof(SubSets))]
    public void A_passive_writes_its_own_values_into_the_record_it_made_or_stacked_on(string situation, bool refused, bool running, float[] expected)
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var meter = BattleFixture.Effect<ChargeTemplate>("Meter", e => { e.Floats = new List<float> { 1, 2 }; e.Duration = 100; });
        // The earlier record is added before immunity is switched on, so the flag affects only
        // what the passive tries to add.
        StatusEffectRecive? before = running ? player.AddEffect(meter) : null;
        player.StatusEffectImunity = refused;
        var passive = player.Object.AddComponent<AddEffectOnStart>();
        passive.stat = meter;
        // Replaces the template's 1 and 2 entry by entry. The 0 is written like any other value
        // and does not mean that the old one is kept.
        passive.SubSet = new List<float> { 0, 9 };
        f.StartRound();
        f.Step(2);

        // The applier is used up even when the fighter refuses the effect; it does not wait for
        // another chance.
        Assert.True(passive.IsDestroyed || passive.IsDestroying(), situation);
        var rec = player.FindEffect(meter);
        if (refused)
        {
            Assert.Null(rec);
            return;
        }
        Assert.NotNull(rec);
        // Stacking must keep the existing record object, so references held elsewhere see the new
        // values.
        if (running) Assert.Same(before, rec);
        Assert.Equal(expected, rec!.Float);
    }

    // ---- counting strikes -------------------------------------------------------------------

    [Fact]
    public void Strikes_count_into_the_running_meter_but_not_on_an_invincible_target_unless_a_zone_strikes()
    {
        // The gap of 0.9 puts the enemy within reach of the player's attack hitbox once that is
        // switched on.
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(gap: 0.9f);
        var meter = BattleFixture.Effect<ChargeTemplate>("Tenaga", e => { e.Floats = new List<float> { 0, 0 }; e.Duration = 100; });
        player.AddEffect(meter);
        var attack = player.Object.FindChild("Attack")!;
        var counter = attack.AddComponent<AddValueOnHit>();
        counter.seb = meter;
        counter.cbb = player;
        var rec = player.FindEffect(meter)!;

        attack.SetActive(true);
        // Two frames of contact count as one strike, because a hitbox does not strike the same
        // target again until its contacts are reset.
        f.Step(2);
        Assert.Equal(new[] { 1f, 0f }, rec.Float);

        enemy.hp!.HasInvincible = true;
        // Without this reset the unchanged count would prove nothing, as the old contact alone
        // would prevent a second strike.
        attack.GetComponent<DamageCollision>()!.ResetContact();
        f.Step(2);
        Assert.Equal(new[] { 1f, 0f }, rec.Float);

        var zone = f.Zone(enemy.Transform.Position, 0.5f);
        zone.Owner = player.hp;
        var zoneCounter = zone.Object.AddComponent<AddValueOnHit>();
        zoneCounter.seb = meter;
        zoneCounter.cbb = player;
        // The second slot receives the value of To, while the first goes on counting strikes.
        zoneCounter.dex2 = 1;
        zoneCounter.To = 6f;
        f.Step(3);
        // The zone may strike more than once in three frames, so the count only has a lower bound.
        // The second slot must read exactly 6 however many strikes there were.
        Assert.True(rec.Float[0] >= 2f, "the zone strikes the invincible enemy: " + rec.Float[0]);
        Assert.Equal(6f, rec.Float[1]);

        // A value other than 0 and 6 shows that ResetCount clears the counting slot and leaves the
        // other one alone.
        rec.Float[1] = 3f;
        counter.ResetCount();
        Assert.Equal(new[] { 0f, 3f }, rec.Float);
    }

    /// <summary>
    /// The counter is called from inside the effect's end callback, while the record is still at
    /// hand. The value noted right after the call is still 0, so an ending record is skipped. The
    /// single entry in the list also shows that the callback ran once, within RemoveEffect.
    /// </summary>
    [Fact]
    public void A_record_whose_end_has_begun_is_not_counted()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var seen = new List<float>();
        var meter = RecordingEffect.Make("Meter");
        meter.Floats = new List<float> { 0 };
        var counter = player.Object.AddComponent<AddValueOnHit>();
        counter.seb = meter;
        counter.cbb = player;
        meter.WhenEnded = (_, _, b) => { counter.Addute(); seen.Add(b.Float[0]); };
        player.AddEffect(meter);

        player.RemoveEffect(meter);

        Assert.Equal(new[] { 0f }, seen);
    }

    /// <summary>
    /// Playing through the component sends the sound to the group set in au, while the static call
    /// has no component to ask and ends up on Master. Position and volume are the same either way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_shot_sounds_play_at_the_main_camera_at_0_8_through_their_group_and_go_after_the_clip(bool throughComponent)
    {
        using var f = new BattleFixture();
        var camera = f.World.Create("Main Camera");
        // Away from the origin, so a source left at the default position would fail the check.
        camera.Transform.Position = new System.Numerics.Vector3(3, 4, -10);
        camera.AddComponent<Engine.Rendering.Camera>();
        var player = f.World.Create("Sounds").AddComponent<AudioPlayer>();
        player.au = Engine.Audio.AudioGroup.Effects;
        var clip = BattleFixture.Clip("splash");
        f.Step();

        if (throughComponent) player.PlayAudio(clip);
        else AudioPlayer.PlayAudioStatic(f.World, clip);

        var sources = new List<Engine.Audio.AudioSource>();
        foreach (var a in f.World.Scan<Engine.Audio.AudioSource>()) sources.Add(a);
        var source = Assert.Single(sources);
        Assert.Equal(camera.Transform.Position, source.Transform.Position);
        Assert.Equal(0.8f, source.Volume);
        Assert.Equal(throughComponent ? Engine.Audio.AudioGroup.Effects : Engine.Audio.AudioGroup.Master, source.Output);
        // The sound must be gone 1.1 s later, so sources do not pile up in the world with each one
        // played.
        f.Seconds(1.1f);
        Assert.Equal(0, f.Sounds());
    }
}
