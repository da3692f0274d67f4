using Gillbrawl.Desktop.Scripting;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Desktop.Tests;

/// <summary>
/// The shipped play-through, headless, from an empty data folder to its "Keluar": what every tap
/// changed, the files left behind, and a second start of the same folder.
/// </summary>
[Collection(GameWorldCollection.Name)]
public sealed class PlayThroughTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-playthrough-" + Guid.NewGuid().ToString("N"));
    private readonly string _fresh = Path.Combine(Path.GetTempPath(), "gillbrawl-playthrough-fresh-" + Guid.NewGuid().ToString("N"));

    public PlayThroughTests()
    {
        Directory.CreateDirectory(_data);
        Directory.CreateDirectory(_fresh);
    }

    public void Dispose()
    {
        foreach (var folder in new[] { _data, _fresh })
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static TavoInventory Inventory => TavoInventory.instance!;

    private static Dictionary<string, int> Counts()
    {
        var counts = new Dictionary<string, int>();
        foreach (var e in Inventory.ItemOnInventory)
            counts[e.ID] = counts.GetValueOrDefault(e.ID) + (e.item is CupangCharacter ? 1 : e.Count);
        return counts;
    }

    private static Dictionary<string, int> Delta(Dictionary<string, int> before, Dictionary<string, int> after)
    {
        var delta = new Dictionary<string, int>();
        foreach (var id in before.Keys.Union(after.Keys))
        {
            int d = after.GetValueOrDefault(id) - before.GetValueOrDefault(id);
            if (d != 0) delta[id] = d;
        }
        return delta;
    }

    // A first win's fame progress may pass the fame level's need in the frame it is booked, and the
    // fame widget spends it on a level at once: a level gained counts as the progress it cost.
    private static Dictionary<string, int> FameAsProgress(Dictionary<string, int> delta, Dictionary<string, int> before)
    {
        var d = new Dictionary<string, int>(delta);
        if (!d.Remove(TavoInventory.FameID, out int gained)) return d;
        int from = Math.Max(1, before.GetValueOrDefault(TavoInventory.FameID));
        int progress = d.GetValueOrDefault("Database:FameProgress");
        for (int level = from; level < from + gained; level++) progress += (int)WorldCalculator.GetFameUpReq(level);
        if (progress != 0) d["Database:FameProgress"] = progress;
        else d.Remove("Database:FameProgress");
        return d;
    }

    private static string Show(Dictionary<string, int> d) => string.Join(", ", d.OrderBy(p => p.Key).Select(p => p.Key + " " + p.Value));

    private static Dictionary<string, int> Sum(IEnumerable<(string Id, int Count)> parts)
    {
        var sum = new Dictionary<string, int>();
        foreach (var (id, n) in parts) sum[id] = sum.GetValueOrDefault(id) + n;
        return sum;
    }

    // What a start shows of the player's progress, as one text to compare.
    private static string Progress(World world)
    {
        var menu = world.FindFirst<BattleKampung>()!;
        var slots = menu.Perdandingan[0].battle.Select((s, i) => s.Completed ? i.ToString() : null).Where(s => s != null);
        var fish = Inventory.ItemOnInventory.Where(e => e.item is CupangCharacter).Select(e => e.ID + "[" + string.Join(" ", e.AzimatSave) + "]");
        var pref = Preference.Setingan!.pref;
        return "items: " + Show(Counts()) + "\nfish: " + string.Join(", ", fish) + "\ncompleted: " + string.Join(" ", slots)
               + "\nstamina: " + menu.Hakku + "/" + menu.HakPermainan + "\ncounters: " + string.Join(" ", JmlhPertarungan.Current(world))
               + "\ntournament round: " + world.FindFirst<ActiveTournament>()!.FightingTournament.ReachedLevel + "\ntower floor: " + pref.TowerData.ReachedLevel
               + "\nlanguage: " + pref.LastLanguage;
    }

    [Fact]
    public void A_new_player_plays_the_whole_game_to_its_quit_and_a_second_start_shows_the_same_progress()
    {
        // A new player's records, from another empty folder.
        List<int> countersBefore;
        int towerBefore, roundBefore, stamina;
        using (var fresh = PlayThrough.Open(_fresh, PlayThrough.Start))
        {
            fresh.Step(60);
            countersBefore = new List<int>(JmlhPertarungan.Current(fresh.World));
            towerBefore = Preference.Setingan!.pref.TowerData.ReachedLevel;
            roundBefore = fresh.World.FindFirst<ActiveTournament>()!.FightingTournament.ReachedLevel;
            stamina = fresh.World.FindFirst<BattleKampung>()!.HakPermainan;
        }

        var path = PlayThrough.ScriptPath();
        Assert.True(ScriptedInput.TryParse(File.ReadAllLines(path), path, out var script, out var error), error);
        using var log = Engine.Logging.Log.Capture();
        var host = PlayThrough.Open(_data, PlayThrough.Start);

        // Each tap's change: the counts just before it and just before the next tap.
        var taps = new List<(string Path, Dictionary<string, int> Delta)>();
        Dictionary<string, int>? beforeTap = null;
        string? tapped = null;
        script!.Before = a =>
        {
            if (a.Verb != "click") return;
            var now = TavoInventory.instance.IsAlive() ? Counts() : null;
            if (tapped != null && beforeTap != null && now != null) taps.Add((tapped, Delta(beforeTap, now)));
            (tapped, beforeTap) = (a.Argument, now);
        };
        // Each trip out of the menu (a battle, the story) and back: what the player held before it
        // and once the result carrier had booked it and gone, and the slots it completed.
        var booked = new Dictionary<int, Dictionary<string, int>>();
        var outcomes = new List<(string Stage, bool Won)>();
        Dictionary<string, int>? menuCounts = null, tripFrom = null;
        bool[]? menuSlots = null, slotsFrom = null;
        bool resultsSeen = false;
        string scene = "";
        int launches = 0;
        // A new fame level refills the stamina: the launches before the last one are paid back.
        int fameSeen = -1, launchesAtRefill = 0;
        int frames = PlayThrough.Play(host, script, 60_000, _ =>
        {
            var world = host.World;
            if (world.ActiveScene.Name != scene)
            {
                if (scene == DesktopContent.FirstScene)
                {
                    launches++;
                    (tripFrom, slotsFrom) = (menuCounts, menuSlots);
                }
                scene = world.ActiveScene.Name;
                resultsSeen = false;
            }
            var gm = GameManager.instance;
            if (gm.IsAlive() && gm!.RewardPanel is { ActiveInHierarchy: true } && !resultsSeen)
            {
                resultsSeen = true;
                outcomes.Add((gm.CurrentBattle?.Name ?? "?", gm.RoundPlayerSideWin));
            }
            if (!TavoInventory.instance.IsAlive()) return;
            var now = Counts();
            var menu = scene == DesktopContent.FirstScene ? world.FindFirst<BattleKampung>() : null;
            if (menu == null || BattleSession.bs.IsAlive()) return;
            var slots = menu.Perdandingan[0].battle.Select(b => b.Completed).ToArray();
            int fame = now.GetValueOrDefault(TavoInventory.FameID);
            if (fameSeen >= 0 && fame > fameSeen) launchesAtRefill = launches;
            fameSeen = fame;
            if (tripFrom != null && slotsFrom != null)
            {
                for (int i = 0; i < slots.Length; i++)
                    if (slots[i] && !slotsFrom[i]) booked[i] = FameAsProgress(Delta(tripFrom, now), tripFrom);
                tripFrom = null;
            }
            (menuCounts, menuSlots) = (now, slots);
        });

        // Every battle of the script was won by the keys.
        Assert.Equal(5, outcomes.Count);
        Assert.All(outcomes, o => Assert.True(o.Won, o.Stage + " was lost"));

        // Stages 1 and 2 paid their first-win rewards, in the frame they were booked; the story
        // slot was completed too.
        var citarung = host.World.FindFirst<BattleKampung>()!.Perdandingan[0];
        foreach (int slot in new[] { 0, 1 })
        {
            Assert.True(booked.ContainsKey(slot), "slot " + slot + " was never completed");
            var expected = Sum(citarung.battle[slot].battle!.RewardWinFirst.Select(l => (l.item!.ID, l.CountMin)));
            Assert.Equal(Show(expected), Show(booked[slot]));
        }
        int story = Array.FindIndex(citarung.battle, s => s.battle?.mode == BattleData.GameMode.StoryMode);
        Assert.True(booked.ContainsKey(story), "the story slot was never completed");
        foreach (var fish in new[] { "Cupang:Plakat" }.Concat(citarung.battle[0].battle!.RewardWinFirst.Concat(citarung.battle[1].battle!.RewardWinFirst)
                     .Where(l => l.item is CupangCharacter).Select(l => l.item!.ID)))
            Assert.Contains(Inventory.ItemOnInventory, e => e.ID == fish);

        // The shop: the food offer's goods for its price, then the box: its price and one of its rewards.
        var shop = TokoJajan.Instances!;
        var buys = taps.Where(t => t.Path == "Canvas Konfirmasi/Konfirmasi/Kertas/Beli").Select(t => t.Delta).ToList();
        Assert.True(buys.Count == 2, string.Join("\n", taps.Select(t => t.Path + ": " + Show(t.Delta))));
        var food = shop.LootPakan.Single(o => o.Label == "PakanCacing5");
        Assert.True(buys[0].Count > 0, string.Join("\n", taps.Select(t => t.Path + ": " + Show(t.Delta))));
        Assert.Equal(Show(Sum(new[] { (food.Loot!.ID, food.Count) }.Concat(food.Cost.Select(c => (c.item!.ID, -c.CountMin))))), Show(buys[0]));
        var boxOffer = shop.LootGacha.Single(o => o.Label == "KotakMisteri");
        var box = (KotakMisteri)boxOffer.Loot!;
        var afterPrice = Sum(buys[1].Select(p => (p.Key, p.Value)).Concat(boxOffer.Cost.Select(c => (c.item!.ID, c.CountMin))));
        var won = Assert.Single(afterPrice, p => p.Value != 0);
        Assert.Contains(box.dapatkan.SelectMany(t => t.array), l => l.item!.ID == won.Key && won.Value >= l.CountMin && won.Value <= Math.Max(l.CountMin, l.CountMax));

        // Feeding took one Kutu Air; the amulet went into the first slot of the fish shown, the only one wearing any.
        var fed = Assert.Single(taps, t => t.Path == "Canvas Tas/Panel Makan/Panel/Beri Makan");
        Assert.Equal("Pakan:Kutu -1", Show(fed.Delta));
        var wearing = Assert.Single(Inventory.ItemOnInventory, e => e.item is CupangCharacter && e.AzimatSave[0] >= 0);
        Assert.Equal(new[] { -1, -1, -1 }, wearing.AzimatSave.Skip(1));

        // Stamina: one a launch from the full bar (filled again by a new fame level), two back from
        // the sponsor break. Counters: the
        // five battles started, one tower floor and one daily boss won, two tournament battles
        // finished (the boss of the day's win counts as the tournament's round, as its card says),
        // nothing lost; the tournament climbed two rounds, the tower one floor.
        var menuNow = host.World.FindFirst<BattleKampung>()!;
        Assert.Equal(6, launches);
        Assert.Equal(stamina - (launches - launchesAtRefill) + 2, menuNow.Hakku);
        var counters = JmlhPertarungan.Current(host.World);
        Assert.Equal(countersBefore[0] + 5, counters[0]);
        Assert.Equal(countersBefore[6] + 1, counters[6]);
        Assert.Equal(countersBefore[7], counters[7]);
        Assert.Equal(countersBefore[8] + 1, counters[8]);
        Assert.Equal(countersBefore[9] + 2, counters[9]);
        Assert.Equal(roundBefore + 2, host.World.FindFirst<ActiveTournament>()!.FightingTournament.ReachedLevel);
        Assert.Equal(towerBefore + 1, Preference.Setingan!.pref.TowerData.ReachedLevel);
        Assert.NotEqual(0, Preference.Setingan.pref.LastLanguage);
        Assert.DoesNotContain(log.Errors, e => e != SaveStore.NoSaveDataText);
        Assert.True(frames < 40_000, frames + " frames");

        string progress = Progress(host.World);
        host.Dispose(); // the quit's own saves

        // Every file the game left decodes, through the same reader as tools/Gillbrawl.SaveDump.
        var files = Directory.GetFiles(_data, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".log") && !f.EndsWith(".tmp")).ToList();
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            if (Path.GetFileName(file) == DesktopPaths.ContentCheckMarkName) continue;
            var data = SaveDumper.ReadFile(file, out var problem, out _);
            Assert.True(data != null, Path.GetFileName(file) + ": " + problem);
            using var json = new MemoryStream();
            Assert.True(SaveDumper.TryWriteJson(data!, json, out var reason), Path.GetFileName(file) + ": " + reason);
        }
        Assert.DoesNotContain(files, f => f.Contains(".damaged-"));

        // A second start of the same folder: the same progress.
        using var again = PlayThrough.Open(_data, PlayThrough.Start.AddSeconds(30));
        again.Step(10);
        Assert.Equal(progress, Progress(again.World));
    }
}
