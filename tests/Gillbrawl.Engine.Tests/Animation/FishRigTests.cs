/*
 * Checks the promises battle code relies on: states can be played and triggered, parts stay on
 * their joints, and tail sway, root motion and the death fade have the expected size. The playing
 * tests call Spawn, which puts a template into a fresh HeadlessHost and returns the host with the
 * root's Animator. They drive that animator through Play, SetFloat or SetTrigger, step the host,
 * then read transforms back. The test that spawned a host also disposes it. The last test needs no
 * host and compares the curves of the clips directly.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Animation;

/// <summary>The six fish rig templates of the real content with their animators, played headless.</summary>
public class FishRigTests
{
    /// <summary>
    /// Public and static because MemberData reads it by name; each entry is appended to
    /// "templates/fish/" by Spawn.
    /// </summary>
    public static TheoryData<string> Rigs => new() { "veiltail", "crowntail", "halfmoon", "plakat", "giant", "wild" };

    /// <summary>The states battle code plays or reaches through the triggers.</summary>
    private static readonly string[] States = { "Idle", "Locomotion", "Attack", "Skill1", "Skill2", "Skill3", "Hurt1", "Hurt2", "Hurt3", "Die" };

    /// <summary>
    /// Paths from the fish root. The body is left out on purpose, as it does move, so only these
    /// are held to a fixed joint.
    /// </summary>
    private static readonly string[] Parts = { "Body/Tail", "Body/Dorsal", "Body/Anal", "Body/Ventral", "Body/Pectoral", "Body/Eye" };

    private static ContentLibrary Content() => new(ContentLibrary.FindContentFolder(), new ContentTypes());

    /// <summary>
    /// The scale goes on the root, so a scaleX of -1 mirrors the whole fish to face the other way.
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, Animator Fish) Spawn(string rig, float scaleX = 1f)
    {
        var host = new HeadlessHost();
        var root = host.World.Instantiate(Content().LoadTemplate("templates/fish/" + rig));
        root.Transform.LocalScale = new Vector3(scaleX, 1, 1);
        var a = root.GetComponent<Animator>();
        Assert.NotNull(a);
        return (host, a!);
    }

    /// <summary>
    /// Degrees relative to the body, so a roll of the body itself does not count as tail sway.
    /// </summary>
    private static float Tail(Animator a) => a.Transform.Find("Body/Tail")!.LocalRotation;

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Every_state_plays_on_every_rig_without_a_warning_and_the_parts_stay_joined(string rig)
    {
        // Capturing starts before Spawn, so a warning raised while the template loads or is
        // instantiated fails the test too.
        using var log = Log.Capture();
        var (host, a) = Spawn(rig);
        using var _ = host;
        // The joints are read before the first step, while no clip has written to the parts yet;
        // index i here matches index i of Parts.
        var joints = Parts.Select(p => a.Transform.Find(p)!.LocalPosition).ToArray();
        host.Step();
        Assert.Equal("Idle", a.CurrentStateName);

        foreach (var state in States)
        {
            a.Play(state);
            host.Step();
            Assert.Equal(state, a.CurrentStateName);
            for (int frame = 0; frame < 20; frame++)
            {
                host.Step();
                // Clips turn and scale the parts about their joints; only the body itself moves.
                for (int i = 0; i < Parts.Length; i++)
                    Assert.Equal(joints[i], a.Transform.Find(Parts[i])!.LocalPosition);
            }
        }
        // Every track found its part and every clip its renderers: nothing was skipped.
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [MemberData(nameof(Rigs))]
    public void The_tail_sways_while_hovering_and_while_swimming(string rig)
    {
        var (host, a) = Spawn(rig);
        using var _ = host;
        foreach (var state in new[] { "Idle", "Locomotion" })
        {
            // The state is reached through the Speed parameter instead of Play, so the transitions
            // between hovering and swimming are tested as well.
            a.SetFloat("Speed", state == "Locomotion" ? 2f : 0f);
            host.Step(2);
            Assert.Equal(state, a.CurrentStateName);
            // The inverted start values let the first sample replace both; 64 frames then cover
            // one second.
            float min = float.MaxValue, max = float.MinValue;
            for (int frame = 0; frame < 64; frame++)
            {
                host.Step();
                min = Math.Min(min, Tail(a));
                max = Math.Max(max, Tail(a));
            }
            Assert.True(max - min > 6, state + ": the tail only swayed " + (max - min) + " degrees in a second");
        }
    }

    [Fact]
    public void Long_fins_sway_less_than_short_ones()
    {
        // Returns the distance in degrees between the tail's extremes over 64 swimming frames.
        // Each call has its own host, so the two rigs cannot affect one another.
        float Swing(string rig)
        {
            var (host, a) = Spawn(rig);
            using var _ = host;
            a.SetFloat("Speed", 2f);
            host.Step(2);
            float min = float.MaxValue, max = float.MinValue;
            for (int frame = 0; frame < 64; frame++)
            {
                host.Step();
                min = Math.Min(min, Tail(a));
                max = Math.Max(max, Tail(a));
            }
            return max - min;
        }
        // The margin demands a clear difference: if the crowntail swings 20 degrees, the veiltail
        // must stay below 16.
        Assert.True(Swing("veiltail") < Swing("crowntail") - 4);
    }

    [Theory]
    [InlineData("Attack", "Attack")]
    [InlineData("Skill1", "Skill1")]
    [InlineData("Skill2", "Skill2")]
    [InlineData("Skill3", "Skill3")]
    public void A_trigger_strikes_from_hovering_swimming_or_a_hit_and_the_fish_swims_on_after(string trigger, string state)
    {
        var (host, a) = Spawn("plakat");
        using var _ = host;
        foreach (var from in new[] { "Idle", "Locomotion", "Hurt2" })
        {
            // Speed has to agree with the state being played, or the machine could leave Idle or
            // Locomotion by itself before the trigger is set.
            a.SetFloat("Speed", from == "Locomotion" ? 2f : 0f);
            a.Play(from);
            host.Step(2);
            Assert.Equal(from, a.CurrentStateName);
            a.SetTrigger(trigger);
            host.Step();
            Assert.Equal(state, a.CurrentStateName);
            // Taking the transition must use the trigger up; one left set could fire the strike
            // again.
            Assert.False(a.GetBool(trigger));
            // With Speed raised during the strike, the way out must end in Locomotion even when
            // the fish was hovering before.
            a.SetFloat("Speed", 2f);
            Assert.True(host.RunUntil(() => a.CurrentStateName != state, 200), state + " never ended");
            Assert.Equal("Locomotion", a.CurrentStateName);
        }
    }

    [Fact]
    public void The_parameters_battle_code_sets_are_there_with_their_kinds()
    {
        var (host, a) = Spawn("giant");
        using var _ = host;
        // ToDictionary throws on a repeated key, so two parameters of the same name would fail
        // here too.
        var kinds = a.Parameters.ToDictionary(p => p.Name, p => p.Kind);
        foreach (var t in new[] { "Attack", "Skill1", "Skill2", "Skill3" }) Assert.Equal(AnimatorParameterKind.Trigger, kinds[t]);
        foreach (var s in new[] { "Stack1", "Stack2", "Stack3", "Speed" }) Assert.Equal(AnimatorParameterKind.Float, kinds[s]);
        Assert.Equal(AnimatorParameterKind.Bool, kinds["MoveableStance"]);
    }

    [Theory]
    // facing, state, least forward travel (units, in the facing direction)
    [InlineData(1f, "Attack", 0.8f)]
    [InlineData(-1f, "Attack", 0.8f)]
    [InlineData(1f, "Skill3", 1.6f)]
    [InlineData(-1f, "Hurt1", -0.6f)]
    [InlineData(1f, "Hurt3", -1.2f)]
    public void Strikes_dash_forward_and_hits_knock_back_on_root_motion(float facing, string state, float travel)
    {
        var (host, a) = Spawn("wild", facing);
        using var _ = host;
        host.Step();
        float x0 = a.Transform.Position.X;
        a.Play(state);
        host.RunSeconds(1.2f);
        // Multiplying by facing turns world travel into forward travel: a fish facing left that
        // moves from 0 to -1 gives -1 * -1 = 1.
        float moved = (a.Transform.Position.X - x0) * facing;
        // A dash may go up to twice its least travel, so 0.8 accepts 0.8 to 1.6. A knock back
        // needs its own branch because doubling a negative number would put the bounds in the
        // wrong order; -0.6 accepts -0.6 to -0.1.
        if (travel > 0) Assert.InRange(moved, travel, travel * 2);
        else Assert.InRange(moved, travel, -0.1f);
        Assert.Equal(0f, a.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_fall_rolls_the_fish_over_sinks_it_and_fades_it_and_Idle_brings_it_back_whole()
    {
        var (host, a) = Spawn("halfmoon");
        using var _ = host;
        host.Step();
        var body = a.Transform.Find("Body")!;
        a.Play("Die");
        // Three seconds later the state must still be Die: the fall holds its end and does not
        // lead back to Idle by itself.
        host.RunSeconds(3f);
        Assert.Equal("Die", a.CurrentStateName);
        // The roll shows as a vertical scale that has gone from 1 to nearly -1, not as a rotation.
        Assert.True(body.LocalScale.Y < -0.9f, "not belly up");
        Assert.True(body.LocalPosition.Y < -0.8f, "did not sink");
        // The same renderers are checked again after Idle, which shows that their colour really
        // was restored.
        var renderers = a.Object.GetComponentsInChildren<SpriteRenderer>();
        Assert.Equal(7, renderers.Count);
        Assert.All(renderers, r => Assert.InRange(r.Color.A, 0.2f, 0.5f));

        a.Play("Idle");
        host.Step(2);
        Assert.Equal(1f, body.LocalScale.Y, 2);
        // Idle may bob the body a little, so its height gets a tolerance and not an exact value.
        Assert.InRange(body.LocalPosition.Y, -0.05f, 0.05f);
        Assert.All(renderers, r => Assert.Equal(Color4(1, 1, 1, 1), Color4(r.Color.R, r.Color.G, r.Color.B, r.Color.A)));
    }

    /// <summary>
    /// Rounds to three places so that small float errors do not break the exact tuple comparison.
    /// </summary>
    private static (float, float, float, float) Color4(float r, float g, float b, float a) => (MathF.Round(r, 3), MathF.Round(g, 3), MathF.Round(b, 3), MathF.Round(a, 3));

    [Fact]
    public void Every_fish_clip_keys_the_same_properties_so_each_state_starts_from_a_whole_pose()
    {
        // Curves write only what they key: a clip that left out a property would inherit the
        // last state's value (a hit's tint, the fall's roll) and keep it.
        var lib = Content();
        // Only layer 0 of each controller is read, and Distinct counts a clip once when several
        // states share it.
        var clips = new[] { "betta", "betta-longfin", "cruise" }
            .SelectMany(c => lib.Load<AnimatorController>("animation/fish/controllers/" + c).Layers[0].States)
            .Select(s => s.Clip!)
            .Distinct()
            .ToList();
        Assert.Equal(13, clips.Count);
        // The first clip serves as the yardstick: if the others equal it, they also equal each
        // other.
        var idle = Keyed(clips[0]);
        Assert.Equal(32, idle.Count);
        Assert.All(clips, c => Assert.True(idle.SetEquals(Keyed(c)), c.ContentPath + " keys another set of properties"));
    }

    /// <summary>
    /// A property is identified together with its part, so the same property on two parts counts as
    /// two entries, while the order of the curves does not matter.
    /// </summary>
    private static HashSet<(string, CurveProperty)> Keyed(AnimationClip clip) => clip.Curves.Select(t => (t.Path, t.Property)).ToHashSet();
}
