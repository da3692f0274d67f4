using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Dialogue;
using Gillbrawl.Game.Modes;
using Gillbrawl.Game.Tests.Menus;

namespace Gillbrawl.Game.Tests.Conversations;

/// <summary>Citarung's first story from the village screen, headless on the real content.</summary>
public sealed class ShippedStoryTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-story-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host = null!;

    public ShippedStoryTests() => Start();

    private void Start()
    {
        _host?.Dispose();
        _host = ShippedMenu.Open(_data);
    }

    public void Dispose()
    {
        ShippedMenu.Close(_host, _data);
    }

    private DialogueManager Box => _host.World.FindFirst<DialogueManager>()!;
    private static int Count(string id) => TavoInventory.instance!.GetCountOfItem(id);

    private string Text(string table, string key) => _host.World.GetSystem<StringTables>()!.Lookup(table, key);

    /// <summary>
    /// The welcome closed, "Kampung", the first story's slot and "Mulai" (with the stamina at
    /// <paramref name="stamina"/> and its refill ten minutes off, when given): the story scene has started.
    /// </summary>
    private void OpenFirstStory(int? stamina = null)
    {
        _host.Step(10);
        while (Box.IsOpen) Box.MenuDisplayNextSence();
        HomeButtons.Press(_host, "Kampung");
        var menu = BattleKampung.instance!;
        if (stamina is int left)
        {
            menu.Hakku = left;
            menu.NextHakReload = menu.ToTalTime + 10;
            _host.Step();
        }
        Assert.Equal("Cerita 1", menu.Perdandingan[0].battle[8].battle!.Name);
        menu.BattleBut[8].tombol!.Press();
        _host.World.Find("/Kampung")!.Transform.Find("Layar Kampung/Kartu/Mulai")!.Object.GetComponent<Button>()!.Press();
        Assert.True(_host.RunUntil(() => _host.World.ActiveScene.Name == "StoryMode", 600));
        _host.Step(10);
    }

    /// <summary>Taps (and F releases every other sentence) until options show or the box closes.</summary>
    private int PlayToOptions()
    {
        int sentences = 0;
        bool useF = false;
        while (Box.IsOpen && Box.button.Count == 0 && sentences < 30)
        {
            sentences++;
            _host.Step(2);
            if (useF)
            {
                _host.Input.Press(Engine.Input.Key.F);
                _host.Step();
                _host.Input.Release(Engine.Input.Key.F);
                _host.Step();
            }
            else
            {
                Box.MenuDisplayNextSence();
                Box.MenuDisplayNextSence();
            }
            useF = !useF;
        }
        _host.Step(); // the option buttons start
        return sentences;
    }

    private void Choose(string id)
    {
        var button = Box.button.Single(b => b.Identifier == id);
        button.buton!.Press();
        _host.Step();
    }

    [Fact]
    public void The_first_story_plays_remembers_the_choice_and_going_home_completes_its_slot()
    {
        OpenFirstStory();
        Assert.True(Box.IsOpen);
        Assert.Equal(Text("Cerita1", "1"), Box.sa);
        Assert.Same(_host.World.Find("Cerita1")!.GetComponent<DialogueTrigger>(), Box.LastTalker);

        Assert.Equal(6, PlayToOptions());
        Assert.Equal(new[] { "Cerita1_Juara", "Cerita1_Pelindung" }, Box.button.Select(b => b.Identifier));
        Choose("Cerita1_Juara");
        Assert.Equal(new[] { "Cerita1_Juara" }, DialogueManager.LoadPerkataan(_host.World));
        Assert.Equal(Text("Cerita1_Juara", "1"), Box.sa);
        Assert.Single(Box.Reward);

        PlayToOptions();
        int coins = Count("Duit:Koin"), pellets = Count("Pakan:Pelet");
        Choose("Cerita1_Terima");
        Assert.Equal(Text("Cerita1_Penutup", "1"), Box.sa);
        // The bundle's panel covers the box; its "OK" grants it, once.
        var panel = _host.World.FindFirst<RewardPanel>()!;
        Assert.Equal(2, panel.item!.array.Count);
        panel.Object.Transform.Find("Kertas/OK")!.Object.GetComponent<Button>()!.Press();
        _host.Step(2);
        Assert.Equal((coins + 200, pellets + 3), (Count("Duit:Koin"), Count("Pakan:Pelet")));
        Assert.Null(_host.World.FindFirst<RewardPanel>());
        PlayToOptions();
        Choose("Cerita1_Pulang");
        Assert.True(_host.RunUntil(() => _host.World.ActiveScene.Name == "Menu Awal", 600));
        _host.RunSeconds(1f);
        var slots = BattleKampung.instance!.Perdandingan[0].battle;
        Assert.True(slots[8].Completed);
        Assert.False(slots[9].Completed);

        // A later run: the story replays with the chosen answer alone.
        Start();
        OpenFirstStory();
        PlayToOptions();
        Assert.Equal(new[] { "Cerita1_Juara" }, Box.button.Select(b => b.Identifier));
        // The slot is completed: the bundle's panel opens empty.
        Choose("Cerita1_Juara");
        PlayToOptions();
        Choose("Cerita1_Terima");
        Assert.Null(_host.World.FindFirst<RewardPanel>()!.item);
    }

    // The story goes through the menu's one launcher, which spends a point on every launch; the
    // village menu tests no stamina for a story, so it starts with none left and the count stays 0.
    [Theory]
    [InlineData(5, 4)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void A_story_takes_a_stamina_point_when_there_is_one_and_starts_without_one(int before, int after)
    {
        OpenFirstStory(before);
        var kembali = _host.World.Find("Canvas")!.Transform.Find("Kembali")!.Object.GetComponent<Button>()!;
        kembali.Press();
        Assert.True(_host.RunUntil(() => _host.World.ActiveScene.Name == "Menu Awal", 600));
        _host.Step(2);
        var menu = BattleKampung.instance!;
        Assert.Equal((after, 5), (menu.Hakku, menu.HakPermainan));
        if (before == 5) Assert.Equal(menu.ToTalTime + 10, menu.NextHakReload);
    }

    [Fact]
    public void Leaving_a_story_with_Kembali_books_nothing()
    {
        OpenFirstStory();
        var kembali = _host.World.Find("Canvas")!.Transform.Find("Kembali")!.Object.GetComponent<Button>()!;
        kembali.Press();
        Assert.True(_host.RunUntil(() => _host.World.ActiveScene.Name == "Menu Awal", 600));
        _host.RunSeconds(1f);
        Assert.False(BattleKampung.instance!.Perdandingan[0].battle[8].Completed);
    }
}
