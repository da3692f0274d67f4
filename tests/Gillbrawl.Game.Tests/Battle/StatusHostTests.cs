// Long file, on purpose: one class's behaviours with their shared fixture; the cases read as one table.
using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>
/// Checks how CharaBaseBehaviour hosts effects: ticking, adding, refusing, icons, start,
/// destruction and the defeat report. Most tests add RecordingEffects to the fighter of a HostScene
/// and compare the lines those write, such as "A#1 update", with an exact expected order. The
/// number counts records in the order they start, over all names, and goes on counting after the
/// log is cleared.
/// </summary>
public class StatusHostTests
{
    /// <summary>A started fighter of the fixture and one log for the effects made for it.</summary>
    public sealed class HostScene : IDisposable
    {
        internal readonly BattleFixture F;
        public readonly CharaBaseBehaviour Host;
        /// <summary>
        /// Shared by the effects of the scene, so the order of calls between different effects can
        /// be read from one list.
        /// </summary>
        internal readonly EffectLog Log = new();

        /// <summary>
        /// Passing false leaves out the battle controller, and the fighter then starts without a
        /// holder for its icons.
        /// </summary>
        internal HostScene(bool controller = true)
        {
            F = new BattleFixture(controller);
            Host = F.Spawn(F.PlayerTemplate, Vector3.Zero).GetComponent<CharaBaseBehaviour>()!;
        }

        internal RecordingEffect Effect(string name, float duration = 5f, bool bad = false) => RecordingEffect.Make(name, Log, duration, bad);

        public void Dispose() => F.Dispose();
    }

    // ---- the tick loop ---------------------------------------------------------------------

    public static TheoryData<string, Action<HostScene>, string[]> OneFrame => new()
    {
        {
            "an update that adds a record",
            s =>
            {
                // B is made first but becomes #2, because numbers are given at the start of a
                // record and not when the asset is made.
                var b = s.Effect("B");
                var a = s.Effect("A");
                bool added = false;
                // The update runs every frame, so without the flag each frame would add one more
                // B.
                a.WhenUpdated = (_, host, _) => { if (!added) { added = true; host.AddEffectNoStacks(b); } };
                s.Host.AddEffect(a);
            },
            // Made during the pass: it starts now and runs from the next frame.
            new[] { "A#1 update", "B#2 started" }
        },
        {
            "an update that removes a later record",
            s =>
            {
                var a = s.Effect("A");
                var b = s.Effect("B");
                // B is taken out before its turn, so it ends without an update in this frame. C
                // moves up one place in the list and must still get its turn.
                a.WhenUpdated = (_, host, _) => host.RemoveEffect(b);
                s.Host.AddEffect(a);
                s.Host.AddEffect(b);
                s.Host.AddEffect(s.Effect("C"));
            },
            new[] { "A#1 update", "B#2 end", "C#3 update" }
        },
        {
            "an update that removes an earlier record",
            s =>
            {
                var a = s.Effect("A");
                var b = s.Effect("B");
                // A has had its update when B removes it. The list shrinks below the current
                // position, and B must be neither repeated nor ended.
                b.WhenUpdated = (_, host, _) => host.RemoveEffect(a);
                s.Host.AddEffect(a);
                s.Host.AddEffect(b);
            },
            new[] { "A#1 update", "B#2 update", "A#1 end" }
        },
        {
            "an update that removes its own kind",
            s =>
            {
                var a = s.Effect("A");
                // The self passed in is the record's own copy, yet RemoveEffect finds the record,
                // as it matches by name. The loop must then carry on with B and not end A a second
                // time.
                a.WhenUpdated = (self, host, _) => host.RemoveEffect(self);
                s.Host.AddEffect(a);
                s.Host.AddEffect(s.Effect("B"));
            },
            new[] { "A#1 update", "A#1 end", "B#2 update" }
        },
        {
            "two records expiring together",
            s =>
            {
                // A duration of exactly one frame runs out in the first step. Each record gets its
                // update and then its end before the next one has its turn; the ends are not
                // gathered up for after the loop.
                s.Host.AddEffect(s.Effect("A", BattleFixture.Dt));
                s.Host.AddEffect(s.Effect("B", BattleFixture.Dt));
                s.Host.AddEffect(s.Effect("C"));
            },
            new[] { "A#1 update", "A#1 end", "B#2 update", "B#2 end", "C#3 update" }
        },
        {
            "an end that applies its own kind again",
            s =>
            {
                var a = s.Effect("A", BattleFixture.Dt);
                bool again = false;
                // The variable is shared by every copy of the asset, so only the first end applies
                // the effect again. Without it each end would make a new record and the chain
                // would not stop within the six seconds the test waits.
                a.WhenEnded = (self, host, _) => { if (!again) { again = true; host.AddEffect(self); } };
                s.Host.AddEffect(a);
            },
            // The new record (made from the ending copy: same name, same short time) waits for the next frame.
            new[] { "A#1 update", "A#1 end", "A#2 started" }
        },
        {
            "an end that removes its own kind",
            s =>
            {
                var a = s.Effect("A", BattleFixture.Dt);
                // Two records share the name. The first is already ending when it asks for the
                // removal, so only the second is left to be ended by it.
                a.WhenEnded = (self, host, _) => host.RemoveEffect(self);
                s.Host.AddEffectNoStacks(a);
                var second = s.Host.AddEffectNoStacks(a)!;
                // Lengthened so that only the first record expires by itself in this frame; the
                // end of the second can then come only from the removal.
                second.UpdateDuration = 5f;
            },
            new[] { "A#1 update", "A#1 end", "A#2 end" }
        },
    };

    /// <summary>
    /// Works in two stages on one log: the lines of a single frame must match exactly, and then
    /// time runs on until everything has expired and the ends are counted. The text in what takes
    /// no part in the setup; it names the case in a failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneFrame))]
    public void In_one_frame_each_record_is_ticked_once_and_every_record_ends_exactly_once(string what, Action<HostScene> setup, string[] frame)
    {
        using var s = new HostScene();
        setup(s);
        // Drops the "started" lines written by the setup, so that the expected lines hold only
        // what the frame itself does.
        s.Log.Clear();

        s.F.Step();
        Assert.True(frame.SequenceEqual(s.Log.Lines), what + ": " + string.Join(", ", s.Log.Lines));

        // One second more than the default duration of 5, so a record made during the first frame
        // has expired too. The log is not cleared again, so ends from that frame still count.
        s.F.Seconds(6);
        // Cuts "A#1 update" to "A#1", which gives one label for each record that wrote a line.
        var labels = s.Log.Lines.Select(l => l.Split(' ')[0]).Distinct().ToList();
        Assert.NotEmpty(labels);
        foreach (var label in labels) Assert.True(s.Log.Count(label + " end") == 1, what + ": " + label + " in " + string.Join(", ", s.Log.Lines));
        Assert.Empty(s.Host.statusEffect);
        Assert.Empty(s.F.Log.Errors);
    }

    [Fact]
    public void A_record_counts_down_in_game_time_and_ends_after_its_last_update()
    {
        using var s = new HostScene();
        var rec = s.Host.AddEffect(s.Effect("A", 0.1f))!;

        s.F.Step(4);
        // 0.1 - 4 x 0.02 leaves 0.02, exactly one more frame of running time.
        Assert.Equal(0.1f - 4 * BattleFixture.Dt, rec.UpdateDuration, 4);
        // A time scale of zero stops the count-down but not the updates, so an effect has to look
        // at game time itself if it should rest during a pause.
        s.F.World.Time.TimeScale = 0f;
        s.F.Step(10);
        Assert.Equal(0.02f, rec.UpdateDuration, 4); // no count-down while paused
        Assert.Equal(14, s.Log.Count("A#1 update")); // but the effect is still updated every frame
        s.F.World.Time.TimeScale = 1f;
        s.F.Step();
        // The one running frame uses up the last 0.02 s. The update still comes first, so an
        // effect can rely on a last update before its end.
        Assert.Equal(new[] { "A#1 update", "A#1 end" }, s.Log.Lines.TakeLast(2));
        Assert.False(s.Host.IsStatus(rec.effect));
    }

    [Fact]
    public void A_record_of_no_duration_gets_one_update_and_ends_in_the_next_frame_step()
    {
        using var s = new HostScene();
        var a = s.Effect("A", 0f);
        s.Host.AddEffect(a);
        // Zero is not refused or ended on the spot: the record counts as running until the next
        // step.
        Assert.True(s.Host.IsStatus(a));

        s.F.Step();
        Assert.Equal(new[] { "A#1 started", "A#1 update", "A#1 end" }, s.Log.Lines);
        Assert.False(s.Host.IsStatus(a));
    }

    [Fact]
    public void RemoveEffectRec_lets_the_record_end_at_the_next_step_after_one_more_update()
    {
        using var s = new HostScene();
        var rec = s.Host.AddEffect(s.Effect("A"))!;
        // Unlike RemoveEffect, which ends matching records within the call, this leaves the record
        // in the list until the loop reaches it.
        s.Host.RemoveEffectRec(rec);
        Assert.Single(s.Host.statusEffect);

        s.F.Step();
        Assert.Equal(new[] { "A#1 started", "A#1 update", "A#1 end" }, s.Log.Lines);
    }

    // ---- adding ----------------------------------------------------------------------------

    [Fact]
    public void The_same_name_stacks_on_the_running_copy_with_no_new_record_icons_or_time()
    {
        using var s = new HostScene();
        var a = s.Effect("A");
        var rec = s.Host.AddEffect(a)!;
        s.F.Step(5);
        // Five frames first, so that about 4.9 s remain. A stack that renewed the time would put
        // it back to 5 and show up below.
        float left = rec.UpdateDuration;
        int worldIcons = s.Host.Hold!.Transform.ChildCount;

        var again = s.Host.AddEffect(a);
        var withQuality = s.Host.AddEffect(a, new List<float> { 3, 4 });

        Assert.Same(rec, again);
        Assert.Same(rec, withQuality);
        Assert.Single(s.Host.statusEffect);
        Assert.Equal(2, s.Log.Count("A#1 stacked"));
        // The values given with the second call reach the running copy through its stacking call,
        // although the record's own Float list stays empty.
        Assert.Equal(new[] { 3f, 4f }, ((RecordingEffect)rec.effect).LastGus);
        Assert.Equal(left, rec.UpdateDuration);
        Assert.Equal(worldIcons, s.Host.Hold.Transform.ChildCount);
        Assert.Empty(rec.Float); // stacking never appends the quality values

        // A copy made at run time is matched by name as well.
        Assert.Same(rec, s.Host.AddEffect(rec.effect));
    }

    [Fact]
    public void A_new_record_in_the_quality_form_keeps_the_values_after_the_assets_own_and_hands_them_to_its_start()
    {
        using var s = new HostScene();
        var a = s.Effect("A");
        a.Floats = new List<float> { 10 };
        var rec = s.Host.AddEffect(a, new List<float> { 2, 5 })!;

        // The asset's 10 comes first and the added 2 and 5 follow, so an effect finds its own
        // values at the same index in either form.
        Assert.Equal(new[] { 10f, 2f, 5f }, rec.Float);
        Assert.Equal(new[] { 2f, 5f }, ((RecordingEffect)rec.effect).LastGus);
        // The form without values hands over an empty list, not null and not the values of the
        // earlier record.
        Assert.Empty(((RecordingEffect)s.Host.AddEffectNoStacks(a)!.effect).LastGus);
    }

    [Fact]
    public void AddEffectNoStacks_makes_separate_records_with_their_icons_FindEffect_gives_the_older_and_RemoveEffect_ends_both()
    {
        using var s = new HostScene();
        var a = s.Effect("A");
        var first = s.Host.AddEffectNoStacks(a)!;
        s.Host.AddEffectNoStack(a);
        // Records stand in the order they were added, so the one just made by AddEffectNoStack is
        // at index 1.
        var second = s.Host.statusEffect[1];

        Assert.Equal(2, s.Host.statusEffect.Count);
        Assert.NotSame(first.GeneratedUI, second.GeneratedUI);
        Assert.Equal(2, s.Host.Hold!.Transform.ChildCount);
        Assert.Equal(2, s.F.Controller!.StatusVXHoldP!.Transform.ChildCount);
        Assert.Same(first, s.Host.FindEffect(a));

        // Within the call both records end, oldest first, their time is set to zero and the list
        // is emptied. The icons are looked at only after the next step.
        s.Host.RemoveEffect(a);
        Assert.Empty(s.Host.statusEffect);
        Assert.Equal(new[] { "A#1 end", "A#2 end" }, s.Log.Lines.Where(l => l.EndsWith("end")));
        Assert.Equal((0f, 0f), (first.UpdateDuration, second.UpdateDuration));
        s.F.Step();
        Assert.Equal(0, s.Host.Hold.Transform.ChildCount);
        Assert.Equal(0, s.F.Controller.StatusVXHoldP.Transform.ChildCount);
    }

    /// <summary>
    /// Names the different ways to add an effect, so that one table of cases can cover them all.
    /// </summary>
    public enum AddOp { AddEffect, AddEffectQuality, AddEffects, AddEffectNoStacks, AddEffectNoStack, AddEffectTerobos }

    private static void Add(CharaBaseBehaviour host, AddOp op, StatusEffectBase? asset)
    {
        switch (op)
        {
            case AddOp.AddEffect: host.AddEffect(asset); break;
            case AddOp.AddEffectQuality: host.AddEffect(asset, new List<float> { 1 }); break;
            case AddOp.AddEffects: host.AddEffects(asset); break;
            case AddOp.AddEffectNoStacks: host.AddEffectNoStacks(asset); break;
            case AddOp.AddEffectNoStack: host.AddEffectNoStack(asset); break;
            // The default branch is AddEffectTerobos. A new value of AddOp needs a case of its
            // own, or it would quietly test this call again.
            default: host.AddEffectTerobos(asset); break;
        }
    }

    /// <summary>
    /// Builds every combination: 6 ways to add x 2 x 2 x 2 flags = 48 cases, each with the outcome
    /// to expect.
    /// </summary>
    public static TheoryData<AddOp, bool, bool, bool, bool> Refusals()
    {
        var data = new TheoryData<AddOp, bool, bool, bool, bool>();
        foreach (var op in Enum.GetValues<AddOp>())
            foreach (bool immune in new[] { false, true })
                foreach (bool badImmune in new[] { false, true })
                    foreach (bool bad in new[] { false, true })
                    {
                        // General immunity refuses any effect, while the other kind refuses only
                        // bad ones. With badImmune set, a bad effect is refused by AddEffect but a
                        // harmless one is accepted, and AddEffectTerobos accepts both.
                        bool refused = op != AddOp.AddEffectTerobos && (immune || (badImmune && bad));
                        data.Add(op, immune, badImmune, bad, !refused);
                    }
        return data;
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Immunities_refuse_every_add_but_Terobos_and_a_refusal_calls_nothing(AddOp op, bool immune, bool badImmune, bool bad, bool accepted)
    {
        using var s = new HostScene();
        s.Host.StatusEffectImunity = immune;
        s.Host.BadStatusEffectImunity = badImmune;

        Add(s.Host, op, s.Effect("A", bad: bad));

        Assert.Equal(accepted ? 1 : 0, s.Host.statusEffect.Count);
        // A refused effect must not even be started, so its log stays empty.
        Assert.Equal(accepted ? new[] { "A#1 started" } : Array.Empty<string>(), s.Log.Lines);
        Assert.Equal(accepted ? 1 : 0, s.Host.Hold!.Transform.ChildCount);
    }

    [Theory]
    [InlineData(AddOp.AddEffect)]
    [InlineData(AddOp.AddEffectQuality)]
    [InlineData(AddOp.AddEffects)]
    [InlineData(AddOp.AddEffectNoStacks)]
    [InlineData(AddOp.AddEffectNoStack)]
    [InlineData(AddOp.AddEffectTerobos)]
    public void Every_add_refuses_an_absent_effect(AddOp op)
    {
        using var s = new HostScene();
        Add(s.Host, op, null);
        Assert.Empty(s.Host.statusEffect);
        Assert.Null(s.Host.FindEffect(null));
        // A null kept somewhere in the list would only cause trouble in the tick loop, so one
        // frame is run before the log is checked.
        s.F.Step();
        Assert.Empty(s.F.Log.Errors);
    }

    [Fact]
    public void A_record_has_its_own_copy_and_lists_and_changes_reach_neither_the_asset_nor_other_records()
    {
        using var s = new HostScene();
        var a = s.Effect("A");
        a.Floats = new List<float> { 1, 2 };
        a.Strings = new List<string> { "x" };
        var r1 = s.Host.AddEffectNoStacks(a)!;
        var r2 = s.Host.AddEffectNoStacks(a)!;

        // Changes the record's two lists, its copy's list and a plain field, so sharing at any of
        // these levels would show in the asset or in r2.
        r1.Float[0] = 99;
        r1.String.Add("seed");
        r1.effect.Floats.Add(7);
        r1.effect.Quality = 1;

        Assert.Equal(new[] { 1f, 2f }, a.Floats);
        Assert.Equal(new[] { "x" }, a.Strings);
        Assert.Equal(100f, a.Quality);
        Assert.Equal(new[] { 1f, 2f }, r2.Float);
        Assert.Equal(new[] { 1f, 2f }, r2.effect.Floats);
        Assert.NotSame(a, r1.effect);
        Assert.Equal("A", r1.effect.Name);
        // The links back to the record and the host are set on the copy. The asset keeps none,
        // which lets one asset serve many fighters at the same time.
        Assert.Same(r1, r1.effect.ser);
        Assert.Same(s.Host, r1.effect.GlobaCer);
        Assert.Null(a.ser);
        Assert.Null(a.GlobaCer);
        Assert.Equal(a.Duration, r1.UpdateDuration);
        Assert.True(s.Host.IsStatus(a) && s.Host.IsStatus(r2.effect));
    }

    // ---- icons -----------------------------------------------------------------------------

    [Fact]
    public void A_new_record_finds_both_icons_in_place_and_the_hud_icon_mirrors_the_world_icon()
    {
        using var s = new HostScene();
        StatusEffectRecive? seen = null;
        var a = s.Effect("A");
        // Stays null at the end, because a first add starts the effect and does not stack it.
        a.WhenStacked = (_, _, rec, _) => seen = rec;
        var rec = s.Host.AddEffect(a)!;

        Assert.True(rec.GeneratedUI.IsAlive());
        Assert.Same(s.Host.Hold!.Transform, rec.GeneratedUI!.Transform.Parent);
        Assert.Same(s.F.Controller!.StatusVXHoldP!.Transform, rec.GeneratedUI1!.Transform.Parent);
        // The HUD icon holds the world icon's image as its Friend and takes its look from there,
        // so an effect has to dress only the world icon.
        Assert.Same(rec.GeneratedUI.GetComponent<Image>(), rec.GeneratedUI1.GetComponent<GriefFriend>()!.Friend);
        // Not progressive: a full bar.
        var slider = rec.GeneratedUI.GetComponent<Slider>()!;
        Assert.Equal((1f, 1f), (slider.MaxValue, slider.Value));
        Assert.Null(seen);
    }

    [Fact]
    public void A_progressive_effect_shows_its_picture_and_tint_on_the_world_icon_and_its_bar()
    {
        using var s = new HostScene();
        var a = s.Effect("A");
        a.IsProgresive = true;
        a.icon = new Picture { Name = "poison" };
        a.colmul = new Color(0.2f, 1f, 0.3f);
        var rec = s.Host.AddEffect(a)!;

        var image = rec.GeneratedUI!.GetComponent<Image>()!;
        Assert.Same(a.icon, image.Sprite);
        Assert.Equal(a.colmul, image.Color);
        // The bar's fill carries the same picture as the icon itself.
        Assert.Same(a.icon, rec.GeneratedUI.FindChild("Fill")!.GetComponent<Image>()!.Sprite);
    }

    // A strength meter carried by a village enemy showed a blank square on both rows of icons.
    [Fact]
    public void A_meter_shows_its_picture_on_the_world_icon_and_the_hud_copies_it()
    {
        using var s = new HostScene();
        var meter = BattleFixture.Effect<ChargeTemplate>("Tenaga", e => { e.Floats = new List<float> { 0 }; e.Duration = 100; });
        meter.IsProgresive = true;
        meter.icon = new Picture { Name = "tenaga" };
        var rec = s.Host.AddEffect(meter)!;
        // The HUD icon is compared after a frame, which gives it time to copy from the world icon.
        s.F.Step();

        Assert.Same(meter.icon, rec.GeneratedUI!.GetComponent<Image>()!.Sprite);
        Assert.Same(meter.icon, rec.GeneratedUI1!.GetComponent<Image>()!.Sprite);
        // the meter itself still starts as the asset gives it
        Assert.Equal(new[] { 0f }, rec.Float);
    }

    [Fact]
    public void The_enemys_hud_icons_go_under_the_enemy_holder()
    {
        using var s = new HostScene();
        var enemy = s.F.Spawn(s.F.EnemyTemplate, new Vector3(3, 0, 0)).GetComponent<CharaBaseBehaviour>()!;
        var rec = enemy.AddEffect(s.Effect("A"))!;
        Assert.Same(s.F.Controller!.StatusVXHoldEnemy!.Transform, rec.GeneratedUI1!.Transform.Parent);
        // GetTargetUI picks the HUD row by the fighter's side, and the record's second icon must
        // land in that same row.
        Assert.Same(s.F.Controller.StatusVXHoldEnemy.Transform, CharaBaseBehaviour.GetTargetUI(enemy.Object));
        Assert.Same(s.F.Controller.StatusVXHoldP!.Transform, CharaBaseBehaviour.GetTargetUI(s.Host.Object));
    }

    // ---- start and end of a combatant ------------------------------------------------------

    [Fact]
    public void Start_links_health_announces_before_the_holder_exists_and_detaches_a_holder_credited_to_the_fighter()
    {
        using var f = new BattleFixture();
        var seen = new List<(CharaBaseBehaviour Fighter, bool HadHolder, bool HadHealth)>();
        var listener = f.World.Create("Skill").AddComponent<OnAddListener>();
        listener.Seen = seen;
        // The listener subscribes in its start, so this step must come before the fighter is
        // spawned or the announcement would go unheard.
        f.Step();

        var fighter = f.Spawn(f.PlayerTemplate, new Vector3(2, -1, 0)).GetComponent<PlayerBehaviour>()!;

        // At the announcement the fighter already has its health but not yet its holder, so a
        // handler must not use Hold.
        Assert.Equal(new[] { (fighter as CharaBaseBehaviour, false, true) }, seen);
        Assert.Same(fighter.GetComponent<Health>(), fighter.hp);
        Assert.Same(f.Registry, fighter.asset);
        var hold = fighter.Hold!;
        Assert.Null(hold.Parent);
        // The fighter stands at y = -1 and the holder at 0.2, which is 1.2 above it. After the
        // move to y = 0 the holder is expected at 1.2, the same distance.
        Near(new Vector3(2, 0.2f, 0), hold.Transform.Position); // the template's place above the fighter, kept when detached
        Assert.Same(fighter.hp, hold.GetComponent<DamageCollision>()!.Owner);

        // The detached holder follows its fighter.
        fighter.Transform.Position = new Vector3(5, 0, 0);
        f.Step();
        Near(new Vector3(5, 0.2f + 1f, 0), hold.Transform.Position);
    }

    /// <summary>
    /// Compares by distance with a small tolerance, since positions come out of float sums.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", found " + actual);

    internal sealed class OnAddListener : Component
    {
        public List<(CharaBaseBehaviour, bool, bool)> Seen = new();

        /// <summary>
        /// Nothing here unsubscribes; the test of dropped handlers depends on the destroyed
        /// component's handler still being listed.
        /// </summary>
        protected override void OnStart() => GameManager.OnAdd += Heard;

        /// <summary>
        /// Notes the state at the moment of the call. Hold and hp change later, so keeping only the
        /// fighter would lose what a handler could see.
        /// </summary>
        private void Heard(CharaBaseBehaviour c) => Seen.Add((c, c.Hold != null, c.hp != null));
    }

    [Fact]
    public void Announcing_drops_the_handlers_of_components_that_are_gone_and_the_controllers_end_clears_them_all()
    {
        using var f = new BattleFixture();
        var gone = f.World.Create("Old skill").AddComponent<OnAddListener>();
        var kept = f.World.Create("Skill").AddComponent<OnAddListener>();
        f.Step();
        Assert.Equal(2, GameManager.OnAdd.Count);
        f.World.Destroy(gone.Object);
        f.Step();

        f.Spawn(f.PlayerTemplate, Vector3.Zero);
        Assert.Empty(gone.Seen);
        Assert.Single(kept.Seen);
        // Checked after the spawn, because it is the announcement that clears out handlers of
        // destroyed components.
        Assert.Equal(1, GameManager.OnAdd.Count);

        // Unloading the battle scene ends its controller, and with it every handler.
        f.World.Destroy(f.Controller!.Object);
        f.Step();
        Assert.Equal(0, GameManager.OnAdd.Count);
    }

    [Fact]
    public void Without_a_live_controller_a_fighter_starts_unannounced_and_without_a_holder_and_still_hosts_effects()
    {
        using var s = new HostScene(controller: false);
        Assert.Null(s.Host.Hold);
        Assert.NotNull(s.Host.hp);

        // 0.04 s is two frames, which gives two updates and then the end. Having no icons must not
        // disturb that.
        var rec = s.Host.AddEffect(s.Effect("A", 0.04f))!;
        Assert.Null(rec.GeneratedUI);
        Assert.Null(rec.GeneratedUI1);
        s.F.Step(2);
        Assert.Equal(new[] { "A#1 started", "A#1 update", "A#1 update", "A#1 end" }, s.Log.Lines);
        Assert.Empty(s.F.Log.Errors);
    }

    [Fact]
    public void Destroying_a_fighter_ends_the_running_records_once_and_removes_the_holder_but_not_the_hud_icons()
    {
        using var s = new HostScene();
        // Expires during the first step and becomes #1. It must not show up again among the ends
        // when the fighter is destroyed.
        var ended = s.Effect("Short", BattleFixture.Dt);
        s.Host.AddEffect(ended);
        s.F.Step();
        var a = s.Effect("A");
        a.WhenEnded = (self, host, _) => host.RemoveEffect(self); // a removal inside the destruction ends nothing twice
        s.Host.AddEffect(a);
        s.Host.AddEffect(s.Effect("B"));
        var hold = s.Host.Hold!;
        var hud = s.F.Controller!.StatusVXHoldP!.Transform;
        s.Log.Clear();

        s.F.World.Destroy(s.Host.Object);
        s.F.Step();

        // The fighter still gets its updates in the step after Destroy, and the ends follow
        // together. A's attempt to remove itself adds no second end.
        Assert.Equal(new[] { "A#2 update", "B#3 update", "A#2 end", "B#3 end" }, s.Log.Lines);
        Assert.False(hold.IsAlive());
        // The icons of A and B stay in the HUD row. They hang under the controller's holder and
        // not under the fighter, so they don't go with it.
        Assert.Equal(2, hud.ChildCount);
    }

    // ---- the defeat report -----------------------------------------------------------------

    [Fact]
    public void A_fighter_at_zero_health_reports_every_frame_and_the_controller_decides_once()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.SpawnPair(gap: 6f);
        var e = enemy.GetComponent<EnemyBehaviour>()!;
        var p = player.GetComponent<PlayerBehaviour>()!;

        e.hp!.CurrentHP = 0;
        f.Step(3);
        p.hp!.CurrentHP = 0;
        f.Step(2);

        // The enemy is at zero for 3 + 2 = 5 frames and the player for the last 2, with one report
        // each frame. The decision falls on the first report, and the player's later defeat
        // doesn't change the winner.
        Assert.Equal(5, f.Controller!.Reports.Count(r => r == e));
        Assert.Equal(2, f.Controller.Reports.Count(r => r == p));
        Assert.Equal(new CharaBaseBehaviour[] { e }, f.Controller.Decisions);
        Assert.True(f.Controller.RoundWinned && f.Controller.RoundPlayerSideWin);
    }

    [Fact]
    public void ImmuneDeath_lifts_health_before_the_fighter_base_tests_for_a_defeat()
    {
        using var f = new BattleFixture();
        var fighter = f.Spawn(f.PlayerTemplate, Vector3.Zero).GetComponent<PlayerBehaviour>()!;
        fighter.hp!.ImmuneDeath = true;
        // With the shield gone the damage falls on health and takes it to zero, the state the next
        // frame has to deal with.
        fighter.hp.CurrentShield = 0;
        fighter.hp.TakeDamage(1e6f, null);
        Assert.Equal(0f, fighter.hp.CurrentHP);

        f.Step();
        Assert.Equal(10f, fighter.hp.CurrentHP);
        // A report would mean that the defeat test ran before health was lifted to 10; the order
        // of the two steps is what this protects.
        Assert.Empty(f.Controller!.Reports);
    }

    [Fact]
    public void PlayAnim_and_TriggerAnim_drive_the_fighters_animator()
    {
        using var f = new BattleFixture();
        var fighter = f.Spawn(f.PlayerTemplate, Vector3.Zero).GetComponent<PlayerBehaviour>()!;
        var anim = fighter.GetComponent<Engine.Animation.Animator>()!;

        fighter.PlayAnim("hit2");
        // PlayAnim and TriggerAnim are both judged after a frame step, in which the animator takes
        // up the request.
        f.Step();
        Assert.Equal("hit2", anim.CurrentStateName);
        f.Seconds(1.1f);
        fighter.TriggerAnim("Attack");
        f.Step();
        Assert.Equal("Attack", anim.CurrentStateName);
    }
}
