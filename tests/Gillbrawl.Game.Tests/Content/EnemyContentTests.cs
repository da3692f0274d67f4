/*
 * Runs the shipped enemies in a headless battle and checks what they do, then checks the layer and
 * arena data those battles rest on. Most battle tests go through Duel, which puts one enemy and an
 * idle Plakat into a world with the arena's own camera, bounds and waypoints and starts the round.
 * A test then either steps the fixture directly, for exact frames, or calls Run, which also
 * watches the bounds and the camera shake. The last tests need no duel: they read layers,
 * templates and the arena scene.
 */
using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Content;

/// <summary>The shipped enemies against a shipped player fish that does nothing, in the arena's own bounds and waypoints.</summary>
public class EnemyContentTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();
    private const string Arena = "Arena Kampung";

    /// <summary>
    /// Each call makes a new library. Effects are looked up by their loaded asset, so tests with a
    /// Duel load through its L rather than through a second library.
    /// </summary>
    private static ContentLibrary Library() => new(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));

    /// <summary>
    /// One enemy against one passive player fish, ready to step once the constructor returns. It
    /// owns the fixture and must be disposed, which the tests do with using.
    /// </summary>
    private sealed class Duel : IDisposable
    {
        public readonly BattleFixture F = new();
        public readonly ContentLibrary L = Library();
        public readonly SceneObject Player, Enemy;
        public readonly CameraNoise Noise;
        public readonly WorldDunia Bounds;
        /// <summary>
        /// The highest camera noise gain seen so far. Only Run updates it; frames stepped directly
        /// through F are not counted.
        /// </summary>
        public float MostShake;

        /// <summary>
        /// The enemy starts at x = 2.4; by default the player is at -2.4 on the same height, 4.8
        /// units away. Tests pass playerAt to start within reach or well out of it.
        /// </summary>
        public Duel(string enemy, Vector3? playerAt = null)
        {
            // The layers and their physics rules come first, so everything put into the world
            // afterwards lives under them.
            L.ConfigureWorld(F.World);
            F.Controller!.segv = L.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");
            F.Controller.StatusVX = L.LoadTemplate("templates/battle/StatusVX");
            // The arena's own camera (noise and shaker), bounds and waypoints.
            foreach (var root in L.BuildScene(Arena))
                if (root.Name is "Virtual Camera" or "WorldDunia" or "AIMarker" or "ArenaCenter") F.World.Instantiate(root);
            // Both fish go in after the bounds and waypoints, so these are already there when the
            // fish take their first step.
            Player = F.World.Instantiate(L.LoadTemplate("templates/fighters/Plakat"), playerAt ?? new Vector3(-2.4f, -0.5f, 0), 0f);
            Enemy = F.World.Instantiate(L.LoadTemplate("templates/enemies/" + enemy), new Vector3(2.4f, -0.5f, 0), 0f);
            // One step lets the new objects set themselves up before the noise and the static
            // WorldDunia.dunia are read. The controller gets its two fighters next, and only then
            // does the round start.
            F.Step();
            Noise = F.World.FindFirst<CameraNoise>()!;
            Bounds = WorldDunia.dunia!;
            F.Controller.player = Player.GetComponent<PlayerBehaviour>();
            F.Controller.enemy = Enemy.GetComponent<EnemyBehaviour>();
            F.StartRound();
        }

        /// <summary>
        /// Health and shield missing from full at this moment: with 100 health and 20 shield at
        /// most, and 70 and 5 left, it is 45. It is a net figure, so anything healed in between
        /// lowers it.
        /// </summary>
        public float PlayerLoss
        {
            get
            {
                var hp = Player.GetComponent<Health>()!;
                return hp.MaxHP + hp.MaxShield - hp.CurrentHP - hp.CurrentShield;
            }
        }

        /// <summary>Steps <paramref name="seconds"/>, checking every frame that no combatant is outside the arena; <paramref name="each"/> runs after every frame.</summary>
        public void Run(float seconds, Action? each = null)
        {
            // Rounds rather than truncates, because a float quotient can fall just below the whole
            // number and would lose a frame.
            int frames = (int)MathF.Round(seconds / BattleFixture.Dt);
            for (int i = 0; i < frames; i++)
            {
                F.Step();
                MostShake = MathF.Max(MostShake, Noise.AmplitudeGain);
                // Scans the world anew every frame, so fighters that join during the run are
                // checked as well. A position exactly on the border still counts as inside.
                foreach (var c in F.World.Scan<CharaBaseBehaviour>())
                {
                    var p = c.Transform.Position;
                    Assert.True(p.X >= Bounds.WorldWide1 && p.X <= Bounds.WorldWide && p.Y >= Bounds.WorldLow && p.Y <= Bounds.WorldHeight, c.Name + " left the arena: " + p);
                }
                each?.Invoke();
            }
        }

        public void Dispose() => F.Dispose();
    }

    // ---- the villages' own fighters: their passives and timed effects --------------------------

    // enemy, the effects it carries a moment into the round, and the one it has put on again a timer later
    public static TheoryData<string, string[], float, string?> VillageKits => new()
    {
        { "IkanDuri", new[] { "DuriTajam" }, 0f, null },
        { "LintahDanau", new[] { "HisapLintah", "CuriPerisai" }, 20.5f, "CuriPerisai" },
        { "Tempurung", new[] { "Penangkal", "PerisaiPulih" }, 8.5f, "PerisaiPulih" },
        { "RajaDanau", new[] { "PutriMalu", "Pemulihan" }, 15.5f, "Pemulihan" },
        { "NgamukHulu", new[] { "Mengamuk", "Beruntun" }, 12.5f, "Mengamuk" },
        { "RaksasaHulu", new[] { "SiripApi", "Tenaga" }, 0f, null },
        { "HantuHulu", new[] { "KabutHulu" }, 10.5f, "KabutHulu" },
    };

    [Theory]
    [MemberData(nameof(VillageKits))]
    public void A_village_enemy_carries_its_effects_from_the_round_start_and_again_on_its_timer(string enemy, string[] effects, float again, string? renewed)
    {
        // The player waits in the far upper left, about ten units from the enemy.
        using var d = new Duel(enemy, playerAt: new Vector3(-7f, 3f, 0));
        var host = d.Enemy.GetComponent<EnemyBehaviour>()!;
        d.F.Step(3);
        foreach (var name in effects)
            Assert.True(host.FindEffect(d.L.Load<StatusEffectBase>("status/" + name)) != null, enemy + " carries " + name);
        // Enemies without a timed effect are done here; for them only the effects at the round's
        // start matter.
        if (renewed == null) return;
        var asset = d.L.Load<StatusEffectBase>("status/" + renewed);
        // Keeps the first record, so that the later one can be told apart from it by reference.
        var first = host.FindEffect(asset);
        // the first has run out by the time the timer comes round (each lasts less than its period)
        d.F.Step((int)MathF.Round((again - 0.1f) / BattleFixture.Dt));
        var next = host.FindEffect(asset);
        Assert.NotNull(next);
        // A different record shows that the effect was put on again, not that the first one was
        // still running.
        Assert.NotSame(first, next);
        Assert.Empty(d.F.Log.Errors);
    }

    // The HUD turns a portrait from the picture's own fin colour (iconHue) to the fish's; a copy that
    // wrote its new fin colour there instead showed a portrait of the wrong colour.
    [Fact]
    public void Enemies_sharing_a_portrait_give_it_the_same_own_hue()
    {
        var library = Library();
        var byPortrait = new Dictionary<string, (float Hue, string First)>();
        // Sorted by ordinal name, so the same enemy is the reference for a portrait on every
        // machine and the failure message stays the same.
        foreach (var file in Directory.GetFiles(Path.Combine(Folder, "templates", "enemies"), "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var eb = library.LoadTemplate("templates/enemies/" + name).GetComponent<EnemyBehaviour>()!;
            var portrait = eb.icon!.File;
            // The first enemy with a portrait sets its hue and every later one must match it
            // exactly, without tolerance. The message names both enemies, since either could hold
            // the wrong value.
            if (byPortrait.TryGetValue(portrait, out var seen)) Assert.True(seen.Hue == eb.iconHue, name + " gives " + Path.GetFileName(Path.GetDirectoryName(portrait)) + "'s portrait " + eb.iconHue + ", " + seen.First + " " + seen.Hue);
            else byPortrait[portrait] = (eb.iconHue, name);
        }
    }

    // enemy, what the fish that strikes it gets, what it gives itself (the answer waits its cool-down per striker)
    public static TheoryData<string, string, string?> Answers => new()
    {
        { "DukunRawa", "Kutukan", null },
        { "RatuKarangHulu", "Lambat", "PerisaiPulih" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_village_enemy_answers_the_fish_that_strikes_it_once_per_cool_down(string enemy, string onStriker, string? onItself)
    {
        // The fish start 0.8 units apart, so the player's hitbox reaches the enemy as soon as it
        // is switched on.
        using var d = new Duel(enemy, playerAt: new Vector3(1.6f, -0.5f, 0));
        var given = d.L.Load<StatusEffectBase>("status/" + onStriker);
        var player = d.Player.GetComponent<PlayerBehaviour>()!;
        var host = d.Enemy.GetComponent<EnemyBehaviour>()!;
        // The test switches the strike's hitbox on and off itself, so no key press or attack clip
        // is involved.
        var attack = d.Player.FindChild("Attack")!;
        d.F.Step();
        // Nothing may be on the player before the strike; otherwise the check after it would prove
        // nothing.
        Assert.Null(player.FindEffect(given));

        attack.SetActive(true);
        d.F.Step(2);
        Assert.NotNull(player.FindEffect(given));
        if (onItself != null) Assert.NotNull(host.FindEffect(d.L.Load<StatusEffectBase>("status/" + onItself)));
        // a second strike within the cool-down gives nothing again
        attack.SetActive(false);
        d.F.Step(10);
        // The effect from the first strike is taken off by hand. Were it left on, the last check
        // could not tell an old effect from a newly given one.
        player.RemoveEffect(given);
        attack.SetActive(true);
        d.F.Step(2);
        // Only about a dozen frames have passed since the first strike, so the enemy's answer must
        // still be waiting.
        Assert.Null(player.FindEffect(given));
    }

    [Fact]
    public void Raksasa_Hulus_strikes_count_into_its_strength_meter()
    {
        using var d = new Duel("RaksasaHulu", playerAt: new Vector3(1.6f, -0.5f, 0));
        var host = d.Enemy.GetComponent<EnemyBehaviour>()!;
        d.F.Step(2);
        var meter = host.FindEffect(d.L.Load<StatusEffectBase>("status/Tenaga"))!;
        // The meter may already hold something at this point, so the test compares against this
        // value instead of zero.
        float before = meter.Float[0];
        // held still, so its clips do not switch the hitbox back off
        d.Enemy.GetComponent<Gillbrawl.Engine.Animation.Animator>()!.Enabled = false;
        d.Enemy.FindChild("Attack")!.SetActive(true);
        d.F.Step(2);
        // Exactly one more: the hitbox stays on for two frames, and the second must not count as
        // another strike.
        Assert.Equal(before + 1f, meter.Float[0]);
    }

    [Fact]
    public void Preman_swims_in_and_strikes_and_the_strikes_shake_the_camera()
    {
        using var d = new Duel("Preman");
        float start = Vector3.Distance(d.Player.Transform.Position, d.Enemy.Transform.Position);
        d.Run(8f);

        // The distance is compared at the end of the run: from 4.8 units at the start it must be
        // below 3.8 after eight seconds.
        Assert.True(Vector3.Distance(d.Player.Transform.Position, d.Enemy.Transform.Position) < start - 1f, "it swam in");
        Assert.True(d.PlayerLoss > 0, "it struck");
        Assert.True(d.MostShake >= 1f, "a strike shook the camera: " + d.MostShake);
        Assert.Empty(d.F.Log.Errors);
        Assert.Empty(d.F.Log.Warnings);
    }

    [Fact]
    public void Bandit_darts_between_waypoints_and_rushes_the_player()
    {
        using var d = new Duel("Bandit");
        var ai = d.Enemy.GetComponent<WanderEnemyAI>()!;
        var visited = new List<Vector3>();
        d.Run(15f, () =>
        {
            // Notes a destination only while a dart is under way and only when it differs from the
            // last one. Going from A to B and back to A gives three entries, while staying on
            // course to A gives one.
            if (ai.WanderTime > 0 && (visited.Count == 0 || visited[^1] != ai.WanderLoc)) visited.Add(ai.WanderLoc);
        });

        Assert.True(visited.Count >= 2, "darted to waypoints: " + string.Join(" ", visited));
        // The set compares positions exactly, so a destination must be a waypoint's very position,
        // not a point near it.
        var waypoints = new HashSet<Vector3>(AIMarker.trs.Select(t => t.Position));
        Assert.All(visited, v => Assert.Contains(v, waypoints));
        Assert.True(d.PlayerLoss > 0, "it rushed in and struck");
        Assert.Empty(d.F.Log.Errors);
        Assert.Empty(d.F.Log.Warnings);
    }

    // charges the player's Plakat holds (none: no record), the rival's wary dart open
    [Theory]
    [InlineData(-1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    public void The_rival_plakat_darts_away_from_a_close_fish_only_while_it_holds_three_tail_spin_charges(int charges, bool wary)
    {
        // The player is 1.4 units away, which makes it the close fish the wary dart is meant for.
        using var d = new Duel("JagoanPlakat", playerAt: new Vector3(1.0f, -0.5f, 0));
        var ai = d.Enemy.GetComponent<WanderEnemyAI>()!;
        var skill = ai.Skill.Single(k => k.Identifier == "Wary");
        // With -1 no record is added at all, which is a different case from a record holding too
        // few charges.
        if (charges >= 0)
        {
            var rec = d.Player.GetComponent<PlayerBehaviour>()!.AddEffect(d.L.Load<StatusEffectBase>("status/MuatanEkor"))!;
            // The second slot of the record's Float holds the charges that the wary skill looks
            // at.
            rec.Float[1] = charges;
        }
        // The other skills kept quiet, so only the wary dart can send it off.
        foreach (var other in ai.Skill) if (other != skill) other.IO = 1000;
        ai.COD = 1000;
        bool darted = false;
        d.Run(1f, () =>
        {
            // Checked after every frame, so with enough charges the condition has to stay true
            // even once the dart has begun, and with too few it must not turn true for a single
            // frame.
            Assert.Equal(wary, skill.CanTriggerNow);
            // Latches, because WanderTime can be back at zero before the run ends.
            darted |= ai.WanderTime > 0;
        });

        Assert.Equal(wary, darted);
        // The skill's own IO is above zero only if it was used, which ties the dart to this skill
        // and not to some other movement.
        Assert.Equal(wary, skill.IO > 0);
        Assert.Empty(d.F.Log.Errors);
    }

    [Fact]
    public void PremanKuat_calls_up_a_minion_that_fights_for_it_and_vanishes_with_its_master()
    {
        using var d = new Duel("PremanKuat");
        var master = d.Enemy.GetComponent<EnemyBehaviour>()!;
        CreepBehaviour? minion = null;
        d.Run(6f, () =>
        {
            // Keeps the first minion seen and ignores later ones; the checks below are about that
            // one.
            foreach (var c in d.F.World.Scan<CreepBehaviour>()) minion ??= c;
        });

        Assert.NotNull(minion);
        Assert.Same(master, minion!.owener);
        Assert.Same(d.Player.Transform, minion.GetComponent<EnemyAIAttack>()!.target);
        // The minion's hitboxes name the master's health as their owner, so its strikes count as
        // the master's. Inactive boxes are included because a strike's box may be off at this
        // moment.
        Assert.All(minion.Object.GetComponentsInChildren<DamageCollision>(includeInactive: true), b => Assert.Same(master.hp, b.Owner));
        d.Run(4f);
        Assert.True(d.PlayerLoss > 0);

        // The master removed: its minions go half a second later, leaving their bursts.
        d.F.World.Destroy(d.Enemy);
        d.Run(1f);
        Assert.Null(d.F.World.FindFirst<CreepBehaviour>());
        // One second after the master is gone the minion has vanished and its burst is still
        // there; another second later the burst must have cleaned itself up.
        Assert.NotNull(d.F.World.Find("Minion Burst"));
        d.Run(1f);
        Assert.Null(d.F.World.Find("Minion Burst"));
        Assert.Empty(d.F.Log.Errors);
        Assert.Empty(d.F.Log.Warnings);
    }

    [Fact]
    public void RajaSungais_whirlpool_hurts_a_fish_close_by_in_ticks()
    {
        // Starts the player 1.8 units from the enemy.
        using var d = new Duel("RajaSungai", playerAt: new Vector3(0.6f, -0.5f, 0));
        var zone = d.Enemy.GetComponentInChildren<ImpulseDamage>(includeInactive: true)!;
        var hits = new List<int>();
        int frame = 0, mostBubbles = 0;
        var bubbles = zone.GetComponent<ParticleEmitter>()!;
        // Subscribed before the run so no hit is missed, and filtered to the player since the zone
        // may report others. The frame counter rises after each step, so a hit carries the number
        // of the frame before; the gaps between hits are not affected.
        zone.actDet += (c, _, _) =>
        {
            if (c.Object == d.Player) hits.Add(frame);
        };
        d.Run(8f, () =>
        {
            frame++;
            // Keeps the peak, because the bubbles may have faded again by the end of the run.
            mostBubbles = Math.Max(mostBubbles, bubbles.ParticleCount);
        });

        Assert.True(hits.Count >= 3, "ticks: " + hits.Count);
        Assert.True(mostBubbles > 20, "the whirlpool shows: " + mostBubbles);
        Assert.Same(d.Enemy.GetComponent<Health>(), zone.Owner);
        // A fish that stays inside is struck once a tick (0.2 s: ten frames of running down, one of
        // granting); one pushed out and drifting back is struck late in its tick.
        var gaps = hits.Zip(hits.Skip(1), (a, b) => b - a).ToList();
        // One gap of a full tick is enough: hits at frames 40, 51 and 62 give gaps of 11. Not
        // every gap is tested, since the fish can be pushed out and drift back.
        Assert.Contains(gaps, g => g is >= 10 and <= 12);
        Assert.Empty(d.F.Log.Errors);
        Assert.Empty(d.F.Log.Warnings);
    }

    /// <summary>
    /// Two layers and whether they must meet. A side's hitboxes miss its own fish and each other
    /// but meet the other side, while Default meets both sides' fish.
    /// </summary>
    public static TheoryData<string, string, bool> Pairs => new()
    {
        { "PlayerHitbox", "Player", false },
        { "PlayerHitbox", "PlayerHitbox", false },
        { "EnemyHitbox", "Enemy", false },
        { "EnemyHitbox", "EnemyHitbox", false },
        { "PlayerHitbox", "Enemy", true },
        { "EnemyHitbox", "Player", true },
        { "PlayerHitbox", "EnemyHitbox", true },
        { "Player", "Enemy", true },
        { "Default", "Player", true },
        { "Default", "Enemy", true },
        { "Default", "PlayerHitbox", true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_layer_matrix_keeps_each_sides_hitboxes_off_its_own_fish(string a, string b, bool meet)
    {
        var library = Library();
        var host = new Engine.Hosting.HeadlessHost();
        try
        {
            library.ConfigureWorld(host.World);
            var physics = host.World.GetSystem<PhysicsSystem>()!;
            // Makes sure the world was given physics settings, so the answer below comes from the
            // content.
            Assert.NotNull(physics.Settings);
            // The world works with layer indexes, so the names are resolved through its own table.
            Assert.Equal(meet, physics.LayersInteract(host.World.Layers.IndexOf(a), host.World.Layers.IndexOf(b)));
        }
        finally
        {
            host.Dispose();
        }
    }

    public static TheoryData<string, string> Sides => new()
    {
        { "templates/enemies/Preman", "Enemy" },
        { "templates/enemies/Bandit", "Enemy" },
        { "templates/enemies/PremanKuat", "Enemy" },
        { "templates/enemies/RajaSungai", "Enemy" },
        { "templates/enemies/RatuKarang", "Enemy" },
        { "templates/skills/rajasungai/MudShot", "Enemy" },
        { "templates/skills/rajasungai/Flood", "Enemy" },
        { "templates/skills/rajasungai/RageWave", "Enemy" },
        { "templates/skills/ratukarang/CoralBomb", "Enemy" },
        { "templates/skills/ratukarang/CoralAura", "Enemy" },
        { "templates/skills/ratukarang/CoralMissile", "Enemy" },
        { "templates/skills/ratukarang/CoralShockwave", "Enemy" },
        { "templates/skills/ratukarang/EggShards", "Enemy" },
        { "templates/enemies/JagoanPlakat", "Enemy" },
        { "templates/enemies/JagoanHalfmoon", "Enemy" },
        { "templates/enemies/JagoanSerit", "Enemy" },
        { "templates/enemies/JagoanOmbak", "Enemy" },
        { "templates/creeps/Minion", "Enemy" },
        { "templates/creeps/MinionBurst", "Enemy" },
        { "templates/fighters/Plakat", "Player" },
        { "templates/fighters/Halfmoon", "Player" },
        { "templates/fighters/Naga", "Player" },
        { "templates/fighters/Varnok", "Player" },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void Fish_and_their_strikes_sit_on_their_sides_layers(string path, string side)
    {
        var library = Library();
        var root = library.LoadTemplate(path);
        var layers = library.Layers;
        // Finds a layer's name from its index; First throws when the object is on a layer the
        // table does not list.
        string LayerOf(SceneObject o) => layers.Layers.First(kv => kv.Value == o.Layer).Key;

        // Skill and burst templates have no fighter at their root, so only the hitboxes inside
        // them are checked.
        if (root.GetComponent<CharaBaseBehaviour>() != null) Assert.Equal(side, LayerOf(root));
        foreach (var box in root.GetComponentsInChildren<DamageCollision>(includeInactive: true))
        {
            // A fish's body hitbox never strikes (it is what gets struck); every striking one is on its side's hitbox layer.
            if (!box.CanStrike) continue;
            Assert.Equal(side + "Hitbox", LayerOf(box.Object));
        }
        // A zone with CanStrikeGM has to sit on Default, the layer that meets both sides' fish;
        // any other zone belongs on its side's hitbox layer.
        foreach (var zone in root.GetComponentsInChildren<ImpulseDamage>(includeInactive: true))
            Assert.Equal(zone.CanStrikeGM ? "Default" : side + "Hitbox", LayerOf(zone.Object));
    }

    [Fact]
    public void The_arena_holds_its_bounds_waypoints_the_ai_can_use_and_a_shaker_beside_the_camera_noise()
    {
        var library = Library();
        // Builds the scene without running it, so inactive objects are searched too and
        // Assert.Single guards against a second set of bounds or markers.
        var roots = library.BuildScene(Arena);
        var bounds = Assert.Single(roots.SelectMany(r => r.GetComponentsInChildren<WorldDunia>(includeInactive: true)));
        Assert.True(bounds.WorldWide1 < -8 && bounds.WorldWide > 8 && bounds.WorldLow < -3 && bounds.WorldHeight > 3);
        var marker = Assert.Single(roots.SelectMany(r => r.GetComponentsInChildren<AIMarker>(includeInactive: true)));
        Assert.Equal(8, marker.Transform.ChildCount);
        // The waypoints' local positions are compared with the world bounds, so the marker itself
        // has to sit unscaled at the origin.
        var points = marker.Transform.Children.Select(c => new Vector2(c.LocalPosition.X, c.LocalPosition.Y)).ToList();
        Assert.All(points, p => Assert.True(p.X > bounds.WorldWide1 && p.X < bounds.WorldWide && p.Y > bounds.WorldLow && p.Y < bounds.WorldHeight, "inside: " + p));
        // Wherever the two fish are in the open water, some waypoint lies the marker's distance from both.
        for (float ax = -8; ax <= 8; ax += 2)
            for (float bx = -8; bx <= 8; bx += 2)
                for (float y = -3; y <= 3; y += 3)
                {
                    // The second fish gets the mirrored height, so the grid also covers fish in
                    // opposite corners, such as (-8, 3) and (8, -3). Nine places across for each
                    // fish and three heights make 243 pairs.
                    var a = new Vector2(ax, y);
                    var b = new Vector2(bx, -y);
                    // One and the same waypoint must be far enough from both fish; two waypoints
                    // that each suit only one of them do not count.
                    Assert.True(points.Any(p => Vector2.Distance(p, a) >= marker.Distance && Vector2.Distance(p, b) >= marker.Distance), "no waypoint for " + a + " and " + b);
                }

        var shaker = Assert.Single(roots.SelectMany(r => r.GetComponentsInChildren<KamviraCameraShaker>(includeInactive: true)));
        Assert.NotNull(shaker.GetComponent<CameraNoise>());
        Assert.NotNull(shaker.GetComponent<VirtualCamera>());
        // A strike's shake must stand out clearly from the idle sway: with an idle amplitude of
        // 0.1 it has to be above 1.
        Assert.True(shaker.DefaultShakeAmplitude > shaker.IdleAmplitude * 10);
    }
}
