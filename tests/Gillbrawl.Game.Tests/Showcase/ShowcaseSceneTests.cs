
/*
 * Loads the real showcase scenes from the content folder and watches them run as a player would
 * see them. Open builds the content library, the host and the world, and each test then steps the
 * host and inspects objects found by type or by name. One test takes a snapshot after 60 frames,
 * while the other two check every frame of a longer run, since a fish leaving its bounds or a
 * short state would be missed by a look at the end.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Rendering;

namespace Gillbrawl.Game.Tests.Showcase;

public class ShowcaseSceneTests
{
    /// <summary>
    /// The game assembly's types have to be registered before the load, because the scenes use
    /// components defined there. The caller owns the returned host and disposes it.
    /// </summary>
    private static HeadlessHost Open(string scene)
    {
        var lib = new ContentLibrary(ContentLibrary.FindContentFolder(), new ContentTypes().Add(typeof(Gillbrawl.Game.GameAssembly).Assembly));
        var host = new HeadlessHost(scenes: lib, failFast: true);
        lib.ConfigureWorld(host.World);
        Assert.True(host.World.LoadSceneNow(scene));
        return host;
    }

    [Fact]
    public void The_showcase_shows_tinted_fish_bubbles_a_burst_and_a_shaking_camera()
    {
        using var host = Open("EngineShowcase");
        host.Step(60);

        var emitters = new List<ParticleEmitter>();
        host.World.FindAll(emitters);
        Assert.True(emitters.Count >= 2);
        Assert.All(emitters, e => Assert.True(e.ParticleCount > 0, e.Name + " shows no particles"));
        var renderers = new List<SpriteRenderer>();
        host.World.FindAll(renderers);
        Assert.Contains(renderers, r => r.MaterialValues.Hue > 0);
        Assert.Contains(renderers, r => r.MaterialValues.Saturation < 0.5f);
        var cam = host.World.FindFirst<Camera>()!;
        // The shake must show in the camera's view offset alone: the virtual camera's own position
        // has to stay at zero.
        Assert.NotEqual(Vector3.Zero, cam.ViewOffset);
        Assert.Equal(Vector3.Zero, host.World.Find("Virtual Camera")!.Transform.Position);
        // Particles reach the draw device besides the sprites (those fully faded out are skipped).
        int drawn = host.Draw.LastFrame.Count(c => c.Kind == Gillbrawl.Engine.Backends.DrawKind.Sprite);
        // The frame must hold at least 20 sprite draws beyond one per renderer, which only
        // particles can supply, and no more than one per renderer and live particle together.
        Assert.InRange(drawn, renderers.Count + 20, renderers.Count + emitters.Sum(e => e.ParticleCount));
    }

    [Fact]
    public void The_showcase_school_swims_on_root_motion_and_turns_round_at_the_sides()
    {
        using var host = Open("EngineShowcase");
        var school = new[] { "School Wild", "School Plakat", "School Crowntail" }.Select(n => host.World.Find(n)!.GetComponent<Animator>()!).ToArray();
        var facing = school.Select(a => MathF.Sign(a.Transform.LocalScale.X)).ToArray();
        var turns = new int[school.Length];
        // Twenty seconds at 64 frames each, long enough for every fish to reach a side and turn at
        // least once.
        for (int frame = 1; frame <= 64 * 20; frame++)
        {
            host.Step();
            for (int i = 0; i < school.Length; i++)
            {
                var a = school[i];
                Assert.Equal("Cruise", a.CurrentStateName);
                Assert.InRange(a.Transform.Position.X, -7.6f, 7.6f);
                int now = MathF.Sign(a.Transform.LocalScale.X);
                // A sign of 0 in the middle of a turn is passed over, so each turn counts once,
                // when the fish first faces the other way.
                if (now != 0 && now != facing[i]) (turns[i], facing[i]) = (turns[i] + 1, now);
                // Out of a turn the clip carries the fish forward, the way it faces.
                if (frame % 16 == 0 && MathF.Abs(a.Transform.LocalScale.X) > 0.44f)
                    Assert.True(a.Velocity.X * now > 0.8f, a.Name + " is not carried forward by its clip: " + a.Velocity);
            }
        }
        // The lower bound of 1 keeps the test from passing with a fish that never comes to a side;
        // the upper bound catches one that flips back and forth.
        Assert.All(turns, t => Assert.InRange(t, 1, 3));
    }

    [Fact]
    public void The_fish_showcase_plays_every_fighting_state_with_its_six_rigs_inside_the_arena()
    {
        // Capturing starts before the scene is opened, so warnings and errors from loading count
        // as well.
        using var log = Log.Capture();
        using var host = Open("FishShowcase");
        var fish = new[] { "Veiltail", "Crowntail", "Half-moon", "Plakat", "Giant", "Wild" }.Select(n => host.World.Find(n)!.GetComponent<Animator>()!).ToArray();
        // The states of all six rigs go into one set: together they must show every state, though
        // no single fish has to.
        var seen = new HashSet<string>();
        int sparks = 0;
        var emitters = new[] { "Sparks Left", "Sparks Right" }.Select(n => host.World.Find(n)!.GetComponent<ParticleEmitter>()!).ToArray();
        for (int frame = 0; frame < 64 * 17; frame++)
        {
            host.Step();
            foreach (var a in fish)
            {
                seen.Add(a.CurrentStateName);
                var p = a.Transform.Position;
                Assert.InRange(p.X, -7.2f, 7.2f);
                Assert.InRange(p.Y, -3f, 3.4f);
            }
            // Bursts fade, so the highest total of any frame is kept; the last frame might hold
            // none.
            sparks = Math.Max(sparks, emitters.Sum(e => e.ParticleCount));
        }
        // A hash set has no order, so both sides are sorted. Equality works both ways: a missing
        // state fails, and so does one not on the list.
        Assert.Equal(new[] { "Idle", "Locomotion", "Attack", "Skill1", "Skill2", "Skill3", "Hurt1", "Hurt2", "Hurt3", "Die" }.Order(), seen.Order());
        Assert.True(sparks > 20, "the hits showed no sparks");
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
