
/*
 * Plays the FishShowcase scene headless for 17 seconds as a warm-up, then requires that a second
 * run of the same length allocates zero bytes on the thread that steps it.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;

namespace Gillbrawl.Game.Tests.Showcase;

public class FishShowcaseAllocationTests
{
    [Fact]
    public void Six_animated_rigs_with_their_scripts_particles_and_camera_step_allocating_nothing()
    {
        var lib = new ContentLibrary(ContentLibrary.FindContentFolder(), new ContentTypes().Add(typeof(Gillbrawl.Game.GameAssembly).Assembly));
        using var host = new HeadlessHost(scenes: lib, failFast: true);
        lib.ConfigureWorld(host.World);
        Assert.True(host.World.LoadSceneNow("FishShowcase"));
        // One pass of the longest script: every state has been entered and every pool filled.
        host.RunSeconds(17f);

        // The counter covers the calling thread only, so work done on another thread would not
        // show in the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunSeconds(17f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
