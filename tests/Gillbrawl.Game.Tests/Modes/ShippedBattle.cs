using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Modes;

/// <summary>A three-fish battle of the shipped game played from the team panel to the way back into "Menu Awal", headless.</summary>
internal static class ShippedBattle
{
    /// <summary>Two more fish, so a new player can field a team of three.</summary>
    public static void GiveTeam(HeadlessHost host)
    {
        var inventory = TavoInventory.instance!;
        inventory.AddItem(inventory.SearchItemByID("Cupang:Halfmoon"), 1);
        inventory.AddItem(inventory.SearchItemByID("Cupang:Naga"), 1);
        host.Step(2);
    }

    /// <summary>
    /// From the open team panel: three fish, "Bertarung!", the arena. There the real battle:
    /// "Pilih Ikan", the first card's "Pilih", each of the <paramref name="rounds"/> opponents
    /// felled once its round runs (the controller decides the rounds and the battle), the results
    /// panel's "Kembali" and the way back through the loading screen. Returns the stage fought.
    /// </summary>
    public static BattleData FightAndWin(HeadlessHost host, int rounds)
    {
        var world = host.World;
        var panel = world.Find("/Kampung")!.Transform.Find("Layar Kampung/Pilih Tim")!.Object.GetComponent<BattleSelection>()!;
        Assert.True(panel.Object.ActiveInHierarchy);
        Assert.False(panel.Is2VS2);
        host.Step(2);
        for (int i = 0; i < 3; i++) panel.InstancedButton[i].Object.GetComponent<Button>()!.Press();
        host.Step();
        Assert.Equal(3, panel.Terpilih3.Count(t => !string.IsNullOrEmpty(t?.ID)));
        Assert.True(panel.FightButton!.Interactable);
        panel.FightButton.Press();
        Assert.True(host.RunUntil(() => world.ActiveScene.Name == "Arena Laguna", 300));
        host.Step();

        var gm = GameManager.instance!;
        var stage = BattleSession.bs!.kampung.battle!;
        Assert.Same(stage, gm.CurrentBattle);
        Assert.Equal(BattleData.GameMode.Vs3, stage.mode);
        host.RunSeconds(2.5f); // the versus panel
        var copier = world.Find("Pilih Ikan")!.GetComponent<TemplateCopier>()!;
        copier.GetComponent<Button>()!.onClick.Invoke();
        host.Step();
        copier.Last!.GetComponentInChildren<PemilihanKartu>()!.PilihKartu(0);
        copier.Last.FindChild("Screen/Pilih")!.GetComponent<Button>()!.onClick.Invoke();
        for (int n = 0; n < rounds; n++)
        {
            Assert.True(host.RunUntil(() => gm.RoundStarted && !gm.RoundWinned && Alive(gm.player) && Alive(gm.enemy), 1200), "round " + (n + 1) + " never ran");
            host.Step(2);
            gm.enemy!.hp!.TakeDamage(1e7f, null);
            Assert.True(host.RunUntil(() => gm.RoundWinned, 120));
            if (n < rounds - 1) Assert.True(host.RunUntil(() => !gm.RoundWinned, 300));
        }
        Assert.True(host.RunUntil(() => gm.WonRoundedBattle && gm.RewardPanel!.ActiveSelf, 600));
        world.Find("Kembali")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(host.RunUntil(() => world.ActiveScene.Name == BattleSession.MenuScene, 300));
        host.Step(3);
        return stage;
    }

    private static bool Alive(CharaBaseBehaviour? fighter) => fighter != null && !fighter.IsDestroyed && !fighter.DestroyRequested;
}
