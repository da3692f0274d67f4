/*
 * Loads the "EngineShowcase" scene into a headless host, runs it for 60 frames and inspects the
 * resulting world. ConfigureWorld has to come before LoadSceneNow, and the frames before the
 * checks, since particles and camera shake need game time to appear.
 */
using System.Reflection;
using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;

namespace Gillbrawl.Engine.Tests.Rendering;

public class ShowcaseSceneTests
{
    [Fact]
    public void The_showcase_shows_tinted_fish_bubbles_a_burst_and_a_shaking_camera()
    {
        var lib = new ContentLibrary(ContentLibrary.FindContentFolder(), new ContentTypes().Add(Assembly.Load("Gillbrawl.Game")));
        using var host = new HeadlessHost(scenes: lib, failFast: true);
        lib.ConfigureWorld(host.World);
        Assert.True(host.World.LoadSceneNow("EngineShowcase"));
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
        Assert.NotEqual(Vector3.Zero, cam.ViewOffset);
        // The shake must show in the camera's ViewOffset alone: the virtual camera's own transform
        // stays at the origin.
        Assert.Equal(Vector3.Zero, host.World.Find("Virtual Camera")!.Transform.Position);
        // Particles reach the draw device besides the sprites (those fully faded out are skipped).
        int drawn = host.Draw.LastFrame.Count(c => c.Kind == Gillbrawl.Engine.Backends.DrawKind.Sprite);
        // Sprite draws include particles, so the count must exceed the renderers by at least 20
        // and cannot pass renderers plus live particles.
        Assert.InRange(drawn, renderers.Count + 20, renderers.Count + emitters.Sum(e => e.ParticleCount));
    }
}
