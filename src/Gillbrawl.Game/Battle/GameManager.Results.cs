using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Battle;

// The end of a round: the decision, the banner and the results that follow it (the next enemy
// or pick in team battles, a fresh set-up between endless rounds, experience, drops, reward
// cards, the result music and the results panel).
public partial class GameManager
{
    public const string WinText = "Menang!";
    public const string LossText = "Kalah";

    /// <summary>Entries of "GillbrawlMain" that say the two decisions in the player's language.</summary>
    public const string WinKey = "BannerWin", LossKey = "BannerLoss";
    public const string RoundPrefix = "Round ";
    public const string ExperienceName = "Experience";

    /// <summary>Fader rate of a decided battle: the music fades out at this volume per second.</summary>
    public const float FadeOutRate = 0.2f;

    /// <summary>Seconds of banner between the rounds of a team battle.</summary>
    public const float TeamRoundPause = 1f;

    /// <summary>Battle counter slot of daily-boss wins.</summary>
    public const int DailyWinsCounter = 8;

    // The win cards of an endless run are made at its first won round only: they are granted once.
    private bool _winCardsMade;

    private Text? _bannerText;
    private bool _noSessionReported;

    /// <summary>The round modes: endless and the two team modes.</summary>
    public bool IsRoundMode => Mode is BattleData.GameMode.EndlessBattle or BattleData.GameMode.Vs3 or BattleData.GameMode.Vs2;

    /// <summary>Every enemy entry has fallen (true for an empty team).</summary>
    public bool Rewind()
    {
        for (int i = 0; i < EnemySes.Count; i++)
            if (EnemySes[i] != null && !EnemySes[i].HasDied) return false;
        return true;
    }

    /// <summary>Every own fish has fallen (true for an empty team).</summary>
    public bool Aka()
    {
        for (int i = 0; i < PlayerSes.Count; i++)
            if (PlayerSes[i] != null && !PlayerSes[i].HasDied) return false;
        return true;
    }

    /// <summary>Removes the HUD portrait of the player's current team entry.</summary>
    public void GetPhotosOfTrafes()
    {
        var portrait = PU?.From switch
        {
            0 => c1,
            1 => c2,
            2 => c3,
            _ => null,
        };
        if (Live(portrait)) Destroy(portrait);
    }

    /// <summary>
    /// A combatant reports health at 0 or less; fighters do so every frame while it lasts. A
    /// creep is ended at once and never decides a round. Every report books which current
    /// fighters have fallen (a fighter that is gone has not); the first fighter's report decides
    /// the round once: the banner, the fader and the results follow.
    /// </summary>
    public virtual void SendLosser(CharaBaseBehaviour Losser)
    {
        // 1.
        if (Losser is CreepBehaviour creep)
        {
            creep.SetDie();
            return;
        }

        // 2.
        if (Fallen(enemy)) EU.HasDied = true;
        if (Fallen(player)) PU.HasDied = true;
        if (PU.HasDied) GetPhotosOfTrafes();

        // 3.
        if (RoundWinned) return;

        // 4. and 5.
        if (Losser is EnemyBehaviour)
        {
            Banner(Decision(WinKey, WinText));
            RoundPlayerSideWin = true;
            ActiveRound++;
            if (!IsRoundMode)
            {
                Fade(FadeOutRate);
                HandOverRewards();
            }
            else if (Rewind())
            {
                if (CurrentBattle is { IsDaily: true }) CountDailyWin();
                Fade(FadeOutRate);
                HandOverRewards();
            }
            else
            {
                Banner(RoundPrefix + Text.Invariant(ActiveRound));
                if (Mode == BattleData.GameMode.EndlessBattle) HandOverRewards();
            }
        }
        else
        {
            // 6.
            Banner(Decision(LossKey, LossText));
            Fade(FadeOutRate);
            RoundPlayerSideWin = false;
            if (IsRoundMode)
            {
                ActiveRound++;
                Banner(RoundPrefix + Text.Invariant(ActiveRound));
                Fade(-FadeOutRate);
            }
        }

        // 7.
        WinPanel?.SetActive(true);
        StartRoutine(Results());
        RoundWinned = true;
    }

    private bool Fallen(CharaBaseBehaviour? fighter) => Live(fighter) && fighter!.hp != null && fighter.hp.CurrentHP <= 0;

    // The decision's own words stand when the tables have no entry (or no tables are loaded).
    private string Decision(string key, string text)
    {
        var strings = World.GetSystem<Engine.Text.StringTables>();
        return strings != null && strings.TryLookup(TavoItemSaveData.MainTable, key, out var shown) && shown.Length > 0 ? shown : text;
    }

    private void Banner(string text)
    {
        if (WinPanel == null) return;
        if (!_bannerText.IsAlive()) _bannerText = WinPanel.GetComponentInChildren<Text>(includeInactive: true);
        if (_bannerText != null) _bannerText.Content = text;
    }

    private void Fade(float rate)
    {
        var fader = GetComponentInChildren<FadeIInAudio>(includeInactive: true);
        if (fader != null) fader.FadeQuali = rate;
    }

    private void CountDailyWin()
    {
        if (string.IsNullOrEmpty(World.DataFolder))
        {
            Problem("the world has no data folder, so the daily win is not counted");
            return;
        }
        var count = JmlhPertarungan.Count;
        while (count.Count < JmlhPertarungan.Slots) count.Add(0);
        count[DailyWinsCounter]++;
        JmlhPertarungan.SaveGame(World);
    }

    /// <summary>
    /// The stage's win rewards the result carrier books: its repeat rewards when the slot was
    /// won before, else its first-win rewards (when it has any). Written at the win itself, so
    /// leaving during the banner books them too.
    /// </summary>
    private Loot[]? WinRewards(BattleSession? session, out bool repeat)
    {
        repeat = false;
        var stage = CurrentBattle;
        if (stage == null) return null;
        if (session != null && session.kampung is { Completed: true })
        {
            repeat = true;
            return stage.RewardWin.ToArray();
        }
        return stage.RewardWinFirst.Count > 0 ? stage.RewardWinFirst.ToArray() : null;
    }

    private void HandOverRewards()
    {
        var session = Session();
        if (session == null)
        {
            if (!_noSessionReported) Problem("the scene has no result carrier (BattleSession), so the win's rewards are not booked");
            _noSessionReported = true;
            return;
        }
        var rewards = WinRewards(session, out bool repeat);
        if (rewards == null) return;
        if (repeat) session.RewardWin = rewards;
        else session.RewardWinFirst = rewards;
    }

    private IEnumerator<Wait> Results()
    {
        // 1.
        var launcher = Launcher();
        var bat = launcher != null ? LoadTeam(launcher) : null;
        bool won = false;
        if (IsTeamMode) UproundTime = TeamRoundPause;
        yield return Wait.Seconds(UproundTime);

        // 2. Team battles go on while both sides have fish left.
        if (IsTeamMode)
        {
            Waktu = VersusTime + PrepareTime * 0.5f;
            if (!RoundPlayerSideWin)
            {
                if (Live(player)) Destroy(player!.Object);
                RoundStarted = false;
                if (!Aka())
                {
                    VERSUS3?.SetActive(true);
                    CupangSelected = false;
                }
            }
            else if (!Rewind())
            {
                if (Live(enemy)) Destroy(enemy!.Object);
                Draw();
                StartRoutine(SpawnEnemy());
            }
            if (!Rewind() && !Aka())
            {
                RewardPanel?.SetActive(false);
                WinPanel?.SetActive(false);
                RoundWinned = false;
                RoundPlayerSideWin = false;
                yield return Wait.NextFrame;
                yield break;
            }
        }

        // 3. The fighting fish's own experience (team battles credit the whole team below).
        var stage = CurrentBattle;
        if (!IsTeamMode && stage != null) CreditFish(bat, RoundPlayerSideWin ? stage.ExperienceOfWin : stage.ExperienceOfLose);

        // 4.
        if (RoundPlayerSideWin)
        {
            // 5. A won endless round: collect the drops and set the next round up afresh.
            if (Mode == BattleData.GameMode.EndlessBattle)
            {
                if (stage != null) CollectDrops(stage);
                won = true;
                Waktu = VersusTime + PrepareTime * 0.5f;
                if (Live(player)) Destroy(player!.Object);
                if (Live(enemy)) Destroy(enemy!.Object);
                RoundStarted = false;
                RewardPanel?.SetActive(false);
                WinPanel?.SetActive(false);
                RoundWinned = false;
                RoundPlayerSideWin = false;
                StartUp();
                yield return Wait.NextFrame;
            }

            // 6.
            if (!_winCardsMade)
            {
                _winCardsMade = true;
                var session = Session();
                var rewards = WinRewards(session, out bool repeat);
                if (rewards != null)
                {
                    for (int i = 0; i < rewards.Length; i++)
                        if (rewards[i] != null) MakeCard(rewards[i].item?.Icons, rewards[i].CountMin);
                    if (session != null)
                    {
                        if (repeat) session.RewardWin = rewards;
                        else session.RewardWinFirst = rewards;
                    }
                }
            }
        }

        // 7. Team battles and raids are booked by their own flags.
        if (IsTeamMode || Mode == BattleData.GameMode.Raid)
        {
            bool teamWon = RoundPlayerSideWin;
            if (teamWon) WonRoundedBattle = true;
            else LoseRoundedBattle = true;
            if (IsTeamMode && stage != null) CreditTeam(bat, teamWon ? stage.ExperienceOfWin : stage.ExperienceOfLose);
        }

        // 8.
        if (Mode == BattleData.GameMode.EndlessBattle)
        {
            if (RoundPlayerSideWin || won) yield break;
            PlayResultMusic(LossingMusic);
            Fade(FadeOutRate);
            Twe();
            ExperienceCard();
        }
        else
        {
            ExperienceCard();
            PlayResultMusic(RoundPlayerSideWin ? WinMusic : LossingMusic);
            Fade(FadeOutRate);
        }

        // 9.
        RewardPanel?.SetActive(true);
        WinPanel?.SetActive(false);
        if (Live(player)) Destroy(player!.Object);
        if (Live(enemy)) Destroy(enemy!.Object);
    }

    // ---- experience --------------------------------------------------------------------------

    /// <summary>
    /// The inventory's own entry of a carried fish record: the entry at <paramref name="index"/>
    /// when it is that fish, else the entry with its ID and entry number; none for a trial fish
    /// or a fish that is no longer owned.
    /// </summary>
    private static TavoItemSaveData? OwnedEntry(TavoItemSaveData? carried, TavoItemSaveData? atIndex, List<TavoItemSaveData> entries)
    {
        if (atIndex != null) return atIndex;
        if (carried == null || string.IsNullOrEmpty(carried.ID) || carried.FavoriteIndex == TrialCharacter.TrialMark) return null;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry != null && entry.ID == carried.ID && entry.RegisterID == carried.RegisterID) return entry;
        }
        return null;
    }

    /// <summary>
    /// How much of <paramref name="amount"/> the fame cap will take from a fish now holding
    /// <paramref name="before"/> experience: the inventory's pass keeps no more than the fame
    /// level's requirement.
    /// </summary>
    public static int CutByFame(float before, int amount, float fameLevel)
    {
        if (amount <= 0) return 0;
        float over = before + amount - WorldCalculator.GetLevelUpReq(fameLevel);
        return over <= 0f ? 0 : over >= amount ? amount : (int)MathF.Ceiling(over);
    }

    private static int Cut(TavoItemSaveData entry, int amount, TavoInventory inventory) =>
        CutByFame(entry.SearchVariableFloat(ExperienceName), amount, inventory.FameLevel);

    /// <summary>
    /// The experience card's note when the fame cap took <paramref name="lost"/> of the battle's
    /// experience: how much, the cap and that fame raises it; empty when nothing was lost.
    /// </summary>
    public static string ExperienceCutText(int lost, float fameLevel, Engine.Text.StringTables? strings)
    {
        if (lost <= 0) return "";
        string words = strings != null && strings.TryLookup(TavoItemSaveData.MainTable, ExperienceCutKey, out var shown) && shown.Length > 0
            ? shown : ExperienceCutWords;
        return ExperienceCutLine(words, lost, fameLevel);
    }

    /// <summary>The note from its words: {0} becomes the experience lost, {1} the fame level.</summary>
    public static string ExperienceCutLine(string words, int lost, float fameLevel) =>
        words.Replace("{0}", Engine.UI.Text.Invariant(lost)).Replace("{1}", Engine.UI.Text.Invariant((int)fameLevel));

    /// <summary>Entry of "GillbrawlMain" for the note: {0} the experience lost, {1} the fame level.</summary>
    public const string ExperienceCutKey = "ResultXpCapped";
    private const string ExperienceCutWords = "{0} XP hilang oleh batas ketenaran (level {1}). Ketenaran menaikkan batasnya.";

    private void ExperienceCard()
    {
        var card = MakeCard(itemXP?.Icons, AllXP);
        if (card == null || XPLost <= 0) return;
        var inventory = TavoInventory.FindLive();
        card.ShowNote(ExperienceCutText(XPLost, inventory?.FameLevel ?? 0f, World.GetSystem<Engine.Text.StringTables>()));
    }

    private static int GainExperience(TavoItemSaveData entry, int amount)
    {
        int gained = 0;
        var values = entry.Modifer;
        for (int i = 0; i < values.Count; i++)
        {
            if (values[i] == null || values[i].Name != ExperienceName) continue;
            values[i].Quantity += amount;
            gained += amount;
        }
        return gained;
    }

    /// <summary>The fighting fish's entry gains the round's experience; saved with the inventory's next save.</summary>
    private void CreditFish(Batel? bat, int amount)
    {
        var inventory = TavoInventory.FindLive();
        if (bat == null || inventory == null) return;
        var entries = inventory.ItemOnInventory;
        var entry = OwnedEntry(bat.CupangName, bat.OwnedPick(entries), entries);
        if (entry == null) return;
        XPLost += Cut(entry, amount, inventory);
        AllXP += GainExperience(entry, amount);
    }

    /// <summary>Every owned fish of the team gains the battle's experience on its live entry, then the inventory is saved.</summary>
    private void CreditTeam(Batel? bat, int amount)
    {
        AllXP = amount;
        if (bat == null)
        {
            Log.Info("Has No");
            return;
        }
        var inventory = TavoInventory.FindLive();
        if (inventory == null)
        {
            Problem("the scene has no inventory, so the team's experience is not booked");
            return;
        }
        var entries = inventory.ItemOnInventory;
        for (int slot = 0; slot < bat.Anopang.Count; slot++)
        {
            var carried = bat.Anopang[slot];
            if (carried == null || string.IsNullOrEmpty(carried.ID)) continue;
            var entry = OwnedEntry(carried, bat.OwnedSlot(slot, entries), entries);
            if (entry == null) continue;
            XPLost = Math.Max(XPLost, Cut(entry, amount, inventory));
            entry.AddOveride(ExperienceName, amount);
            Log.Info("Adit");
        }
        inventory.SaveThis();
    }

    // ---- drops -------------------------------------------------------------------------------

    private void CollectDrops(BattleData stage)
    {
        var perRound = stage.PerRoundDrop;
        for (int i = 0; i < perRound.Count; i++)
        {
            var drop = perRound[i];
            if (drop == null) continue;
            float draw = Random.Range(0f, 1f);
            if (draw > drop.Chance && ActiveRound >= drop.MinimalRound && drop.Barang != null) LevelDrop.Add(drop.Barang);
        }
        var atRound = stage.rd;
        for (int i = 0; i < atRound.Count; i++)
        {
            var drop = atRound[i];
            if (drop == null || drop.LootAt != ActiveRound) continue;
            if (Random.Range(0f, 1f) > drop.Chance && drop.Barang != null) LevelDrop.Add(drop.Barang);
        }
    }

    /// <summary>
    /// Pays the endless run's merged drops: per entry one of its sub-entries drawn at random, a
    /// count drawn from its range (its lower bound when the range is empty), a card, the grant.
    /// An entry without sub-entries, or a sub-entry without an item, is skipped with an error.
    /// </summary>
    public void Twe()
    {
        if (DropsChanged()) tl = WorldCalculator.MergeLoot(LevelDrop);
        var inventory = TavoInventory.FindLive();
        for (int i = 0; i < tl.Count; i++)
        {
            var drop = tl[i];
            string what = drop.item != null ? "'" + drop.item.ID + "'" : "without an item";
            if (drop.array == null || drop.array.Count == 0)
            {
                Problem("the drop " + what + " has no sub-entries to pay (its array is empty)");
                continue;
            }
            var paid = drop.array[Random.Range(0, drop.array.Count)];
            if (paid?.item == null)
            {
                Problem("a sub-entry of the drop " + what + " names no item");
                continue;
            }
            int count = paid.CountMax <= paid.CountMin ? paid.CountMin : Random.Range(paid.CountMin, paid.CountMax);
            MakeCard(paid.item.Icons, count);
            if (inventory != null) inventory.AddItem(paid.item, count);
            else Problem("the scene has no inventory, so the drop '" + paid.item.ID + "' is not granted");
        }
    }

    // ---- cards and music ---------------------------------------------------------------------

    /// <summary>A reward card under <see cref="ParentItem"/> showing <paramref name="icon"/> and <paramref name="count"/>.</summary>
    private RewardCard? MakeCard(Picture? icon, int count)
    {
        if (ItemCard == null)
        {
            Problem("there is no reward card template (ItemCard)");
            return null;
        }
        var card = Instantiate(ItemCard, ParentItem);
        var shown = card.GetComponent<RewardCard>();
        if (shown == null) return null;
        if (shown.Icon != null) shown.Icon.Sprite = icon;
        shown.Counter?.SetNumber(count);
        return shown;
    }

    private void PlayResultMusic(AudioClip? clip)
    {
        var audio = World.GetSystem<AudioSystem>();
        audio?.PlayClipAtPoint(clip, Transform.Position, 1f, MusicGroup);
    }
}
