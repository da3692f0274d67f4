using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Battle;

// The results side of the fixture's battle scene: the banner's text, the results panel with its
// card holder, the card template, the experience item and the two jingles; helpers that end
// rounds the way a test stand-in does (health to zero), and an inventory that owns the team.
public sealed partial class BattleFixture
{
    private TavoItem? _xpItem;
    private AudioClip? _win, _loss;

    /// <summary>The experience item of the card (nobody is granted it).</summary>
    public TavoItem XpItem => _xpItem ??= MakeXpItem();

    public AudioClip WinJingle => _win ??= Jingle("win");
    public AudioClip LossJingle => _loss ??= Jingle("loss");

    private TavoItem MakeXpItem()
    {
        var item = Asset.Create<TavoItem>("Experience");
        item.ID = "Database:Experience";
        item.Name = "Pengalaman";
        item.Icons = Picture("Experience Icon");
        return item;
    }

    // Known lengths keep the one-shot player alive long enough to be seen.
    private static AudioClip Jingle(string name)
    {
        var clip = Asset.Create<AudioClip>(name);
        clip.Length = 3f;
        return clip;
    }

    private void BuildResults(GameManager gm, Scene scene, SceneObject hud)
    {
        scene.Banner = Child(gm.WinPanel!, "Text").AddComponent<Text>();
        gm.ParentItem = Child(gm.RewardPanel!, "Cards").Transform;
        var card = new SceneObject("ItemCard");
        var shown = card.AddComponent<RewardCard>();
        var icon = new SceneObject("Icon");
        icon.Transform.SetParent(card.Transform);
        shown.Icon = icon.AddComponent<Image>();
        var counter = new SceneObject("Counter");
        counter.Transform.SetParent(card.Transform);
        shown.Counter = counter.AddComponent<Text>();
        var note = new SceneObject("Note");
        note.Transform.SetParent(card.Transform);
        note.SetActive(false);
        shown.Note = note.AddComponent<Text>();
        gm.ItemCard = card;
        gm.itemXP = XpItem;
        gm.WinMusic = WinJingle;
        gm.LossingMusic = LossJingle;
        gm.MusicGroup = AudioGroup.Music;
    }

    /// <summary>The reward cards under the results panel, as (icon, count) in order.</summary>
    public static List<(Picture? Icon, string Count)> Cards(GameManager gm)
    {
        var list = new List<(Picture?, string)>();
        var holder = gm.ParentItem!;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var card = holder.GetChild(i).Object;
            if (card.DestroyRequested) continue;
            var shown = card.GetComponent<RewardCard>()!;
            list.Add((shown.Icon!.Sprite, shown.Counter!.Content));
        }
        return list;
    }

    /// <summary>The one-shot players of the result music now alive.</summary>
    public List<AudioSource> ResultMusic()
    {
        var list = new List<AudioSource>();
        foreach (var a in World.Scan<AudioSource>())
            if (!a.Object.DestroyRequested && (a.Clip == WinJingle || a.Clip == LossJingle)) list.Add(a);
        return list;
    }

    /// <summary>
    /// Writes an inventory file holding the team's fish (entry numbers 1, 2, 3 after
    /// <paramref name="before"/> other entries) and points the team's indices at them.
    /// </summary>
    public List<TavoItemSaveData> OwnTeam(Batel team, int before = 0)
    {
        var entries = new List<TavoItemSaveData>();
        for (int i = 0; i < before; i++) entries.Add(new TavoItemSaveData { ID = "Bahan:Batu", Name = "Batu", Count = 1, RegisterID = 900 + i });
        for (int slot = 0; slot < team.Anopang.Count; slot++)
        {
            var fish = team.Anopang[slot];
            if (fish == null) continue;
            fish.RegisterID = slot + 1;
            team.AllCupang[slot] = entries.Count;
            if (ReferenceEquals(fish, team.CupangName)) team.integer = entries.Count;
            entries.Add(ObjectCloner.CopyRecord(fish));
        }
        GameFiles.Store(World).Save(TavoInventory.FileName, entries, savedLogText: null);
        return entries;
    }

    /// <summary>The inventory file as stored.</summary>
    public List<TavoItemSaveData> StoredInventory()
    {
        // Plain exceptions, not test asserts: the bench builds this fixture too.
        if (!GameFiles.Store(World).TryLoad<List<TavoItemSaveData>>(TavoInventory.FileName, out var list))
            throw new InvalidOperationException("there is no readable inventory file");
        return list;
    }

    /// <summary>Steps until the round runs with both fighters (at most <paramref name="seconds"/>).</summary>
    public void UntilFighting(Scene s, float seconds = 12f)
    {
        for (int n = 0; n < (int)(seconds / Dt); n++)
        {
            if (s.C.RoundStarted && !s.C.RoundWinned && s.Player != null && s.Enemy != null)
            {
                // Both have run their start (a fighter's health is full from its start on).
                Step(2);
                return;
            }
            Step();
        }
        throw new InvalidOperationException("the round did not start with both fighters");
    }

    /// <summary>Fells one side's fighter once the round runs, then steps until the round is decided.</summary>
    public void EndRound(Scene s, bool playerWins)
    {
        UntilFighting(s);
        var loser = playerWins ? (CharaBaseBehaviour)s.Enemy! : s.Player!;
        loser.hp!.TakeDamage(1e6f, null);
        for (int n = 0; n < 10 && !s.C.RoundWinned; n++) Step();
        if (!s.C.RoundWinned) throw new InvalidOperationException("the fallen fighter did not decide the round");
    }
}
