/*
 * Checks the player fighters' shipped controls in two ways. The first tests read templates and
 * animator controllers as plain data: component links, value ranges, parameters, tags and clip
 * events. The later ones spawn a fighter in a BattleFixture and step it, either forcing each state
 * in turn or pressing keys, and then look at the fixture's log. A played fighter needs the arena,
 * the status registry and the StatusVX template set on the fixture before it is spawned.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Tests.Battle;
using Key = Gillbrawl.Engine.Input.Key;

namespace Gillbrawl.Game.Tests.Content;

/// <summary>The player fighters' control set as shipped: their values, the state machines' tags and events, and Plakat's combo in play.</summary>
public class ControlContentTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    /// <summary>
    /// Builds a new library on each call. Tests compare loaded objects by reference, so everything
    /// one test compares has to come from a single library.
    /// </summary>
    private static ContentLibrary Library() => new(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));

    [Theory]
    [InlineData("Plakat")]
    [InlineData("Halfmoon")]
    [InlineData("Naga")]
    [InlineData("Varnok")]
    [InlineData("Serit")]
    [InlineData("Slayer")]
    public void A_player_fighter_carries_its_control_set_with_values_for_the_arena(string name)
    {
        var t = Library().LoadTemplate("templates/fighters/" + name);
        var mv = t.GetComponent<Movement>()!;
        Assert.NotNull(t.GetComponent<Actor>());
        // These are reference checks: Movement must point at the Animator, Rigidbody2D and Aim
        // child of its own template, not at equal ones elsewhere.
        Assert.Same(t.GetComponent<Animator>(), mv.anim);
        Assert.Same(t.GetComponent<Rigidbody2D>(), mv.rb);
        Assert.Same(t.FindChild("Aim")!.Transform, mv.HeadTarget);
        Assert.InRange(mv.MovementSpeed, 4f, 5.5f);
        Assert.All(new[] { mv.SK1CD, mv.SK2CD, mv.SK3CD }, cd => Assert.InRange(cd, 4f, 10f));
        Assert.NotNull(mv.Skill1Image);
        // Comparing two booleans checks both directions: Plakat must have a Wumbo, and each other
        // fighter listed must not. The next two lines work the same way for Halfmoon and Naga.
        Assert.Equal(name == "Plakat", t.GetComponent<Wumbo>() != null);
        Assert.Equal(name == "Halfmoon", t.GetComponent<BarragePower>() != null);
        // Naga needs both flags on; for the others it is enough that one of the two is off.
        Assert.Equal(name == "Naga", mv.ApakahItu && mv.UseRotationSpeed);
    }

    [Fact]
    public void Plakat_strikes_before_its_first_strike_carries_the_chain_on()
    {
        var library = Library();
        var t = library.LoadTemplate("templates/fighters/Plakat");
        var hit1 = library.Load<AnimatorController>("animators/Fighter").Layers[0].States.Single(s => s.Name == "hit1");
        // Single also demands that the clip raises this event exactly once; a second one would
        // make the chain's moment ambiguous.
        var carry = hit1.Clip!.Events.Single(e => e.Method == "ComboAttack1Transition");
        // Event times are in clip time, so dividing by the state's speed gives real time: an event
        // at 0.6 in a state of speed 1.5 comes after 0.4 s. The attack cool-down must be shorter,
        // or the second press could not land before the chain moves on.
        Assert.True(t.GetComponent<Movement>()!.AttackCD < carry.Time / hit1.Speed);
        Assert.Equal(new[] { "hit1", "hit2", "hit3" }, t.GetComponent<Wumbo>()!.TriggerName);

        var halfmoon = library.LoadTemplate("templates/fighters/Halfmoon");
        var mag = halfmoon.GetComponent<BarragePower>()!.mag[0]; // the first cast's; the third cast has its own
        Assert.Equal(("Peluru", 3, 3, 2f), (mag.Idetiver, mag.Ammo, mag.Max, mag.ReloadDelay));
        Assert.True(halfmoon.GetComponent<MagazineDisp>()!.Mag1Use);
        var timeout = Assert.Single(halfmoon.GetComponent<TimeoutTrigger>()!.def);
        Assert.Equal(("Skill1", 0.5f), (timeout.Str, timeout.Flot));
    }

    [Theory]
    [InlineData("animators/Fighter")]
    [InlineData("animators/FighterLongfin")]
    [InlineData("animators/Halfmoon")]
    public void The_state_machines_carry_the_controls_tags_triggers_and_reals(string path)
    {
        var c = Library().Load<AnimatorController>(path);
        // ToDictionary throws on a repeated name, so a controller with two parameters of the same
        // name fails here.
        var kinds = c.Parameters.ToDictionary(p => p.Name, p => p.Kind);
        foreach (var trigger in new[] { "Attack", "Skill1", "Skill2", "Skill3", "hit1", "hit2", "hit3" }) Assert.Equal(AnimatorParameterKind.Trigger, kinds[trigger]);
        foreach (var n in new[] { 1, 2, 3 })
        {
            Assert.Equal(AnimatorParameterKind.Float, kinds["Stack" + n]);
            Assert.Equal(AnimatorParameterKind.Bool, kinds["UsedMagazine" + n]);
        }
        Assert.Equal(AnimatorParameterKind.Bool, kinds["MoveableStance"]);
        // Looks in the first layer only, and throws when the state is missing or its name is used
        // twice there.
        string Tag(string state) => c.Layers[0].States.Single(s => s.Name == state).Tag;
        Assert.All(new[] { "hit1", "hit2", "hit3" }, s => Assert.Equal("Unmove", Tag(s)));
        Assert.Equal("Ranged", Tag("Skill1"));
        Assert.Equal("FastStack", Tag("Skill2"));
        Assert.Equal("Skipable", Tag("Hurt1"));
        // Lists the method names a state's clip calls. The checks below use Contains, so clips may
        // carry further events, and order does not matter.
        string[] Events(string state) => c.Layers[0].States.Single(s => s.Name == state).Clip!.Events.Select(e => e.Method).ToArray();
        Assert.Contains("ComboAttack1Transition", Events("hit1"));
        Assert.Contains("ComboAttack2Transition", Events("hit2"));
        Assert.Contains("ResetClick", Events("hit3"));
        Assert.Contains("ResetRotationOffset", Events("hit3"));
    }

    [Theory]
    [InlineData("templates/fighters/Plakat")]
    [InlineData("templates/fighters/Halfmoon")]
    [InlineData("templates/fighters/Naga")]
    [InlineData("templates/fighters/Varnok")]
    [InlineData("templates/fighters/Serit")]
    [InlineData("templates/fighters/Slayer")]
    [InlineData("templates/enemies/Preman")]
    [InlineData("templates/enemies/PremanKuat")]
    public void Every_state_played_to_its_end_calls_only_what_the_fighter_has_without_a_warning(string path)
    {
        var library = Library();
        using var f = new BattleFixture();
        f.Arena(); // the fish are kept in one
        // "Arena Kampung"'s waypoints: a summoning cast puts its summons at one.
        f.Marker(5f, new(-7, 2.3f), new(0, 3.02f), new(7, 2.3f), new(7.5f, 0), new(7, -2.6f), new(0, -2.8f), new(-7, -2.6f), new(-7.5f, 0));
        library.ConfigureWorld(f.World); // the game's layers: a fish's own skill objects pass through it
        // The status registry and the effect display template go on the controller before the
        // spawn, so that events which give effects find them.
        f.Controller!.segv = library.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");
        f.Controller.StatusVX = library.LoadTemplate("templates/battle/StatusVX");
        var fighter = f.Spawn(library.LoadTemplate(path), Vector3.Zero);
        var anim = fighter.GetComponent<Animator>()!;
        // Tells whether the template has a magazine; the expected end value of UsedMagazine1
        // depends on it.
        bool armed = fighter.GetComponent<BarragePower>() != null;

        // The same fighter plays the states one after another without a reset, so what one state
        // leaves behind is there for the next. Die is skipped, so its events are not covered here.
        foreach (var state in anim.Controller!.Layers[0].States.Where(s => s.Name != "Die"))
        {
            anim.Play(state.Name);
            f.Step();
            // Confirms that the forced state really is the current one; otherwise the wait below
            // could pass without playing the clip in question.
            Assert.Equal(state.Name, anim.CurrentStateName);
            // Waits for the clip's real length plus a margin, so events on its last frame are
            // raised too: a clip of 0.6 s at speed 1.5 runs 0.4 s, and the wait is 0.5 s.
            f.Seconds(state.Clip!.Length / state.Speed + 0.1f);
        }

        Assert.Equal(armed, anim.GetBool("UsedMagazine1")); // the first cast spent a shot where there is a magazine
        Assert.Empty(f.Log.Warnings);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void Plakat_on_the_keyboard_swims_and_chains_three_strikes_in_rhythm()
    {
        var library = Library();
        using var f = new BattleFixture();
        f.Arena(); // the fish are kept in one
        f.Controller!.segv = library.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");
        f.Controller.StatusVX = library.LoadTemplate("templates/battle/StatusVX");
        var fighter = f.Spawn(library.LoadTemplate("templates/fighters/Plakat"), Vector3.Zero);
        var anim = fighter.GetComponent<Animator>()!;
        // The round has to run before keys are pressed; the fighter is already in the world by
        // then.
        f.StartRound();
        var input = f.Host.Input;

        input.Press(Key.Left);
        f.Seconds(1);
        // Starting from x = 0, one second at 5 units a second ends near -5; the range allows 0.2
        // either way.
        Assert.InRange(fighter.Transform.Position.X, -5.2f, -4.8f); // 5 units a second
        Assert.True(fighter.Transform.LocalScale.X < 0, "it turned to face left");
        input.Release(Key.Left);
        f.Step(5);

        var seen = new List<string>();
        // Presses fall on frames 0, 23 and 46, and each is released one frame later so that the
        // next counts as a new press. The remaining frames, up to 150, let the third strike
        // finish.
        for (int frame = 0; frame < 150; frame++)
        {
            // J every 0.46 s: after the 0.4-s cool-down, before each strike carries the chain on.
            if (frame % 23 == 0 && frame < 69) input.Press(Key.J);
            if (frame % 23 == 1) input.Release(Key.J);
            f.Step();
            var now = anim.CurrentStateName;
            // Records a state only when it differs from the last one, so the list is the order of
            // states entered, not one entry per frame. A strike entered twice would show up as an
            // extra entry.
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
        }
        Assert.Equal(new[] { "hit1", "hit2", "hit3" }, seen.Where(s => s.StartsWith("hit", StringComparison.Ordinal)));
        // The click count must be back at zero after the chain, or the next press would not start
        // from the first strike.
        Assert.Equal(0, fighter.GetComponent<Wumbo>()!.numOfClick);
        Assert.Empty(f.Log.Errors);
        Assert.Empty(f.Log.Warnings);
    }
}
