using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Bench;

/// <summary>
/// The shipped main menu with the snack shop open: one steady frame of the limited tab (its
/// countdown and "Sisa" texts), relisting the fish tab (cards destroyed and made again), and one
/// frame of a sponsor break counting down.
/// </summary>
[MemoryDiagnoser]
public class ShopFrameBench
{
    private HeadlessHost _host = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-bench-shop-" + Guid.NewGuid().ToString("N"));
        _host = OpenShop(_folder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    public static HeadlessHost OpenShop(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var content = ContentLibrary.FindContentFolder();
        var library = new ContentLibrary(content, new ContentTypes().Add(typeof(TavoItem).Assembly));
        var host = new HeadlessHost(scenes: library, dataFolder: dataFolder, contentFolder: content, localNow: new DateTime(2026, 3, 10, 12, 0, 0));
        library.ConfigureWorld(host.World);
        if (!host.World.LoadSceneNow("Menu Awal")) throw new InvalidOperationException("Menu Awal did not load.");
        host.Step(2);
        host.World.Find("/Canvas Menu")!.Transform.Find("Tombol/Toko")!.Object.GetComponent<Button>()!.Press();
        host.Step();
        TokoJajan.Instances!.LihatPilihanJualUI(4);
        host.RunSeconds(3.5f);
        return host;
    }

    [Benchmark]
    public void LimitedTabFrame() => _host.Step();

    [Benchmark]
    public void RelistFishTab()
    {
        TokoJajan.Instances!.LihatPilihanJualUI(1);
        _host.Step();
    }

    /// <summary>By stopwatch: median microseconds of the three cases and the bytes of 200 steady frames.</summary>
    public static void Stopwatch()
    {
        string folder = Path.Combine(Path.GetTempPath(), "gillbrawl-bench-shop-" + Guid.NewGuid().ToString("N"));
        var host = OpenShop(folder);
        try
        {
            var shop = TokoJajan.Instances!;
            Report("limited tab frame", 400, () => host.Step(), host);
            Report("the shop's own frame step", 2000, FrameStep(shop), host);
            Report("relist fish tab (no frame)", 200, () => shop.LihatPilihanJualUI(1), host, stepAfter: true);
            // The same menu with the shop closed: the difference is what the open shop costs a frame.
            var canvas = shop.IkanParent!.Root.Object;
            canvas.SetActive(false);
            host.Step(3);
            Report("menu frame, shop closed", 400, () => host.Step(), host);
            var gate = host.World.FindFirst<RewardedItemAds>()!;
            gate.ShowRewardedAd();
            host.Step(3);
            var panel = host.World.FindFirst<SponsorBreak>() ?? throw new InvalidOperationException("no sponsor break opened");
            Report("sponsor break frame", 200, () => host.Step(), host);
            Console.WriteLine("sponsor break still counting: " + (!panel.RewardEarned));
            Report("the break's own frame step", 2000, FrameStep(panel), host);
        }
        finally
        {
            host.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    // A component's frame step alone, without the rest of the frame (layout, drawing, other components).
    private static Action FrameStep(Engine.Scenes.Component c) =>
        (Action)c.GetType().GetMethod("OnFrame", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.CreateDelegate(typeof(Action), c);

    private static void Report(string name, int runs, Action run, HeadlessHost host, bool stepAfter = false)
    {
        var times = new double[runs];
        long bytes = 0;
        for (int i = 0; i < runs; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            run();
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (stepAfter) host.Step();
        }
        Array.Sort(times);
        Console.WriteLine(name + ": median " + times[runs / 2].ToString("F1") + " us, p90 " + times[runs * 9 / 10].ToString("F1") + " us, " + (bytes / runs) + " B per run");
    }
}
