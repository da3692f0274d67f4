using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Dialogue;
using Gillbrawl.Game.Modes;
using Gillbrawl.Game.Tests.Menus;

namespace Gillbrawl.Game.Tests.Conversations;

/// <summary>
/// The stories of Cibiru (after its last fight) and of Cimanuk (its first slot), played from the
/// village screen on the shipped content: the way in is locked until the pass is held, every row
/// shows its table's sentence, the closing choice pays its bundle once, and going home completes
/// the slot.
/// </summary>
public sealed class ShippedUpstreamStoryTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-upstream-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public ShippedUpstreamStoryTests() => _host = ShippedMenu.Open(_data);

    public void Dispose() => ShippedMenu.Close(_host, _data);

    private DialogueManager Box => _host.World.FindFirst<DialogueManager>()!;
    // Amulets do not stack: each is an entry of its own, so every entry with the ID counts.
    private static int Count(string id) => TavoInventory.instance!.ItemOnInventory.Where(e => e.ID == id).Sum(e => e.Count);
    private string Text(string table, string key) => _host.World.GetSystem<StringTables>()!.Lookup(table, key);

    private void Release(Engine.Input.Key key)
    {
        _host.Input.Press(key);
        _host.Step();
        _host.Input.Release(key);
        _host.Step(2);
    }

    // village, its slot, the dialogue group, the slots won before it, the option taken, what its bundle pays
    public static TheoryData<string, int, string, int, string, (string Id, int Count)[]> Stories => new()
    {
        { "Kampung Cibiru", 4, "Cerita3", 4, "Cerita3_Terima", new[] { ("Duit:Koin", 400), ("Pakan:Artemia", 2), ("Gacha:Kotak", 1) } },
        { "Kampung Cimanuk", 0, "Cerita4", 0, "Cerita4_Kilat", new[] { ("Duit:Koin", 300), ("Pakan:Jentik", 3) } },
        { "Kampung Cimanuk", 0, "Cerita4", 0, "Cerita4_Kuat", new[] { ("Duit:Koin", 300), ("Azimat:Sisik", 1) } },
    };

    [Theory]
    [MemberData(nameof(Stories))]
    public void The_story_opens_behind_its_pass_plays_its_rows_pays_the_chosen_bundle_once_and_completes_its_slot(
        string village, int slot, string group, int wonBefore, string choice, (string Id, int Count)[] bundle)
    {
        _host.Step(10);
        while (Box.IsOpen) Box.MenuDisplayNextSence();
        HomeButtons.Press(_host, "Kampung");
        var menu = BattleKampung.instance!;
        int v = menu.GetIndexOfKampung(village);
        Assert.True(v > 0, village);
        _host.Step(2);
        Assert.False(menu.Perdandingan[v].MyButton!.Interactable); // no pass yet

        var inventory = TavoInventory.instance!;
        foreach (var pass in new[] { "items/Kampung_Cibiru", "items/Kampung_Cimanuk" })
            inventory.AddItem(inventory.gl!.registem.Single(i => i.ContentPath == pass), 1);
        for (int i = 0; i < wonBefore; i++) menu.Perdandingan[v].battle[i].Completed = true;
        _host.Step(2);
        Assert.True(menu.Perdandingan[v].MyButton!.Interactable);
        menu.GantiKampung(village);
        _host.Step(2);
        var stage = menu.Perdandingan[v].battle[slot].battle!;
        Assert.Equal((BattleData.GameMode.StoryMode, group), (stage.mode, stage.DialogueGroupName));
        menu.BattleBut[slot].tombol!.Press();
        _host.World.Find("/Kampung")!.Transform.Find("Layar Kampung/Kartu/Mulai")!.Object.GetComponent<Button>()!.Press();
        Assert.True(_host.RunUntil(() => _host.World.ActiveScene.Name == "StoryMode", 600));
        _host.Step(10);

        // Every row but the last (which hands over) shows its own sentence from the group's table.
        var trigger = _host.World.Find(group)!.GetComponent<DialogueTrigger>()!;
        var rows = _host.World.Find(group)!.GetComponent<DialogueTriggerSimplified>()!.Sentences[0].Sentences;
        Assert.Same(trigger, Box.LastTalker);
        for (int k = 0; k < rows.Count - 1; k++)
        {
            Assert.Equal(Text(group, DialogueManager.SentenceKey(k)), Box.sa);
            Assert.NotEqual(StringTables.MissingEntryText(group, DialogueManager.SentenceKey(k)), Box.sa);
            _host.Step(2);
            Box.MenuDisplayNextSence();
            Box.MenuDisplayNextSence();
        }

        // The closing record: its choice waits after its sentence.
        Assert.Same(trigger.anotherDialouge[0], Box.dll);
        Assert.Equal(Text(group + "_Penutup", "1"), Box.sa);
        Release(Engine.Input.Key.F);
        Assert.Contains(choice, Box.button.Select(b => b.Identifier));
        var before = bundle.Select(b => Count(b.Id)).ToArray();
        Box.button.Single(b => b.Identifier == choice).buton!.Press();
        _host.Step();
        Assert.Equal(new[] { choice }, DialogueManager.LoadPerkataan(_host.World));
        var panel = _host.World.FindFirst<RewardPanel>()!;
        panel.Object.Transform.Find("Kertas/OK")!.Object.GetComponent<Button>()!.Press();
        _host.Step(2);
        Assert.Equal(before.Select((n, i) => n + bundle[i].Count), bundle.Select(b => Count(b.Id)));
        Assert.Null(_host.World.FindFirst<RewardPanel>());

        // The farewell and home: the slot is completed, nothing else in the village is.
        Assert.Same(trigger.anotherDialouge[1], Box.dll);
        Assert.Equal(Text(group + "_Pamit", "1"), Box.sa);
        Release(Engine.Input.Key.F);
        var home = Assert.Single(Box.button);
        Assert.Equal(group + "_Pulang", home.Identifier);
        home.buton!.Press();
        Assert.True(_host.RunUntil(() => _host.World.ActiveScene.Name == "Menu Awal", 600));
        _host.RunSeconds(1f);
        var slots = BattleKampung.instance!.Perdandingan[v].battle;
        Assert.Equal(Enumerable.Range(0, slots.Length).Select(i => i < wonBefore || i == slot), slots.Select(s => s.Completed));
    }

    [Fact]
    public void Cimanuk_is_opened_by_the_first_win_of_Cibirus_last_fight_and_holds_every_mode_the_villages_use()
    {
        _host.Step(10);
        var menu = BattleKampung.instance!;
        var cibiru = menu.Perdandingan[menu.GetIndexOfKampung("Kampung Cibiru")];
        var cimanuk = menu.Perdandingan[menu.GetIndexOfKampung("Kampung Cimanuk")];
        var lastFight = cibiru.battle.Last(s => s.battle!.mode != BattleData.GameMode.StoryMode).battle!;
        Assert.Contains(lastFight.RewardWinFirst, l => l.item?.ID == cimanuk.AccessItem!.ID);
        Assert.DoesNotContain(lastFight.RewardWin, l => l.item?.ID == cimanuk.AccessItem!.ID);

        var modes = menu.Perdandingan.Take(2).SelectMany(k => k.battle).Select(s => s.battle!.mode).ToHashSet();
        Assert.Superset(modes, cimanuk.battle.Select(s => s.battle!.mode).ToHashSet());
        // Every fight pays on its first win more than on a repeat, and one of them a fish the villages never gave.
        var fights = cimanuk.battle.Select(s => s.battle!).Where(b => b.mode != BattleData.GameMode.StoryMode).ToList();
        Assert.All(fights, b => Assert.True(Coins(b.RewardWinFirst) > Coins(b.RewardWin) && Coins(b.RewardWin) > 0, b.Name));
        var earlier = menu.Perdandingan.Take(2).SelectMany(k => k.battle).SelectMany(s => s.battle!.RewardWinFirst).Select(l => l.item!.ID).ToHashSet();
        Assert.Contains(fights.SelectMany(b => b.RewardWinFirst), l => l.item is CupangCharacter && !earlier.Contains(l.item.ID));
    }

    private static int Coins(List<Loot> loot) => loot.Where(l => l.item?.ID == "Duit:Koin").Sum(l => l.CountMin);
}
