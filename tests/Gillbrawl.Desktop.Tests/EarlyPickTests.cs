using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Desktop.Tests;

// A team battle's pick panel shows with the versus panel, before the controller has set the team
// up; the card screen stops the battle's time while it is open, which must not hold the set-up.
[Collection(GameWorldCollection.Name)]
public sealed class EarlyPickTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-early-pick-" + Guid.NewGuid().ToString("N"));

    public EarlyPickTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    public void A_fish_picked_as_soon_as_the_pick_panel_shows_starts_the_round(int framesFirst)
    {
        var library = new ContentLibrary(ContentLibrary.FindContentFolder(), new ContentTypes().Add(typeof(GameManager).Assembly));
        using var host = new HeadlessHost(scenes: library, seed: 1, localNow: new DateTime(2026, 1, 1, 12, 0, 0), dataFolder: _folder,
            frameTicks: Engine.Time.FrameTime.TicksPerSecond / 60, contentFolder: library.ContentFolder);
        DesktopContent.ConfigureWorld(host.World, library);
        var launch = new BattleLaunch("stages/Citarung_6", new[] { "Cupang:Plakat", "Cupang:Halfmoon", "Cupang:Naga" });
        Assert.True(launch.TryPrepare(library, _folder, out var stage, out var error), error);
        BattleLaunch.Carry(host.World, stage!);
        Assert.True(host.World.LoadSceneNow("Arena Kampung"));

        Assert.True(host.RunUntil(() => GameManager.instance?.VERSUS3 is { ActiveInHierarchy: true }, 300), "no pick panel");
        var gm = GameManager.instance!;
        host.Step(framesFirst);
        var panel = gm.VERSUS3!;
        panel.GetComponentInChildren<Button>()!.Press();
        host.Step();
        var screen = panel.GetComponentInChildren<TemplateCopier>()!.Last!.GetComponentInChildren<PemilihanKartu>()!;
        var card = screen.boo[0]!.Transform.Parent!.Object;
        card.GetComponent<Button>()!.Press();
        host.Step();
        var confirm = screen.Konfirmasi!;
        confirm.Press();
        // A tap that came before the set-up is not taken; the player taps again a moment later.
        host.Step(12);
        if (!gm.CupangSelected && confirm.IsInteractable) confirm.Press();

        Assert.True(host.RunUntil(() => gm.RoundStarted && gm.player.IsAlive(), 900), "the round never started: " + gm.PlayerSes.Count + " team entries");
    }
}
