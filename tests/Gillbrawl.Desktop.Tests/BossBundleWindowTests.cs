using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;
using Raylib_cs;

namespace Gillbrawl.Desktop.Tests;

/// <summary>
/// A won Ratu Karang of the day booked in the shipped "Menu Awal" in the real window: her reward
/// is a bundle, so its panel opens over the menu. The screen is written to
/// <see cref="BattleScreensWindowTests.ShotFolder"/> as "boss-bundle.png".
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BossBundleWindowTests : IDisposable
{
    private const long Frame = FrameTime.TicksPerSecond / 50;
    private readonly string _saves = BattleLaunch.NewDataFolder();
    private DesktopHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        BattleLaunch.DeleteDataFolder(_saves);
    }

    private void Seconds(float seconds)
    {
        for (int n = 0; n < (int)MathF.Round(seconds * 50); n++) _host!.Step(Frame);
    }

    [SkippableFact]
    public void A_won_Ratu_Karang_opens_her_bundle_panel_over_the_menu()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        var content = ContentLibrary.FindContentFolder();
        var library = (ContentLibrary)DesktopContent.CreateSceneSource(content);
        _host = new DesktopHost(new DesktopHostOptions { TargetFrameRate = 0, Audio = false, DataFolder = _saves, ContentFolder = content, SceneSource = library });
        DesktopContent.ConfigureWorld(_host.Engine.World, library);
        Assert.True(_host.LoadScene("Menu Awal"));
        Seconds(1.5f);
        var world = _host.Engine.World;

        // Ratu Karang as the day's boss on the plate's slot, won: the result carrier books her
        // first-win reward, the bundle.
        var daily = DailyMission.dm!;
        var slot = daily.des!.iniapa!;
        var queen = daily.RandomBoss.Single(s => s.Name == "Ratu Karang");
        slot.battle = BattleDataSerialized.Serialize(queen).CreateFromThis(daily.enem);
        slot.battle.IsDaily = true;
        NextScene.ns!.kampung = slot;
        var carrier = world.Create("BattleSession").AddComponent<BattleSession>();
        carrier.RewardWinFirst = queen.RewardWinFirst.ToArray();
        carrier.Won = true;
        var inventory = TavoInventory.instance!;
        int gems = inventory.GetCountOfItem("Duit:Permata");
        Seconds(1f);

        var panel = world.FindFirst<RewardPanel>()!;
        Assert.True(panel.Object.ActiveInHierarchy);
        Assert.Equal(2, panel.RewardHold!.Children.Count);
        Assert.Equal(gems + 20, inventory.GetCountOfItem("Duit:Permata"));
        Assert.False(slot.Completed);

        _host.Draw.CaptureNextFrame();
        _host.Step(Frame);
        Assert.True(_host.Draw.TakeCapture(out var image));
        try
        {
            Directory.CreateDirectory(BattleScreensWindowTests.ShotFolder);
            Assert.True(Raylib.ExportImage(image, Path.Combine(BattleScreensWindowTests.ShotFolder, "boss-bundle.png")));
            var shot = Pixels.FromImage(image);
            // The panel's paper left of its two cards, and the cards' teal tops in the middle.
            Assert.True(shot.Share(340, 300, 140, 100, c => c.R > 225 && c.G > 200 && c.B > 160) > 0.9, "no paper panel left of the middle");
            Assert.True(shot.Share(520, 290, 240, 60, c => c.B > c.R + 40) > 0.4, "no cards in the middle of the panel");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
