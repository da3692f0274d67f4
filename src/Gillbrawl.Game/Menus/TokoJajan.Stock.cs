using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Menus;

// The day's limited stock.
public partial class TokoJajan
{
    // ---- the day's stock -------------------------------------------------------------------

    /// <summary>Rolls the day's stock (daily copies by the player's holdings, then the fixed offers) and saves the settings.</summary>
    public void RegenerateDailyLimitedItem()
    {
        var inventory = TavoInventory.FindLive();
        var prefs = Preference.prefs;
        var previous = prefs?.DailyLimitedItem;
        bool full = LimitedReq != null && inventory != null && inventory.GetCountOfItem(LimitedReq.ID) > 0;
        bool one = !full && LimitedReq1 != null && inventory != null && inventory.GetCountOfItem(LimitedReq1.ID) > 0;
        var pool = LootTerbatasWaktu ?? Array.Empty<ShopLoot>();
        var picks = new List<int>();
        while (true)
        {
            Adit = false;
            LootTerbatas = new List<ShopLoot>();
            int n = Random.Range(MinimalDailyItem, MaximalDailyItem);
            if (previous != null)
                for (int i = 0; i < previous.Count; i++) RemoveGachaHis(previous[i].str);
            // An offer sold out earlier today has left the saved stock; its count goes too, so a new copy starts from 0.
            for (int i = 0; i < pool.Length; i++)
                if (pool[i] != null) RemoveGachaHis(pool[i].Label);
            if (!full && !one) break;
            if (one) n = 1;
            picks.Clear();
            if (n > pool.Length)
            {
                // A draw without repeats cannot find n offers in a smaller pool: it gets the whole pool.
                Log.Warning("Shop '" + Name + "': the daily pool has " + pool.Length + " offers, fewer than the " + n + " to draw; all of them are drawn.");
                for (int i = 0; i < pool.Length; i++) picks.Add(i);
                for (int i = picks.Count - 1; i > 0; i--)
                {
                    int j = Random.Range(0, i + 1);
                    (picks[i], picks[j]) = (picks[j], picks[i]);
                }
            }
            else
            {
                bool repeated = false;
                for (int k = 0; k < n && !repeated; k++)
                {
                    int a = Random.Range(0, pool.Length);
                    if (picks.Contains(a)) repeated = true;
                    else picks.Add(a);
                }
                // A repeated pick starts the roll over: new count, new draws.
                if (repeated) continue;
            }
            float expiry = -1f;
            foreach (int a in picks)
            {
                var copy = pool[a].MakeReplication(Random);
                if (expiry < 0f) expiry = ExpiryBase();
                copy.LimitedTimeNow = expiry + copy.LimitedTimeDuration * 60f;
                LootTerbatas.Add(copy);
                Log.Info(Text.Invariant(a));
            }
            break;
        }
        if (!Adit)
        {
            foreach (var fixedOffer in LootTerbatasWaktuPasti)
                if (fixedOffer != null) LootTerbatas.Add(fixedOffer);
            Adit = true;
        }
        Sedidol();
        ArrayedTerbatas = LootTerbatas.ToArray();
        Preference.Setingan?.SaveGame();
    }

    /// <summary>
    /// Start of the current game day in minutes of the minute clock: the daily reset's anchor plus
    /// its whole days; without a daily reset or an anchor, the start of the clock's current day.
    /// </summary>
    public float ExpiryBase()
    {
        var path = DailyMission.dm.IsAlive() ? DailyMission.dm!.SaveablePath : null;
        if (path != null && path.Length >= 2 && path[0] > 1f) return path[0] + path[1] * 1440f;
        if (!_expiryFallbackLogged)
        {
            _expiryFallbackLogged = true;
            Log.Warning("Shop '" + Name + "': no daily reset has set a day anchor, so the day's offers run to the end of the clock's day.");
        }
        return MathF.Floor(WorldCalculator.NowTime() / 1440f) * 1440f;
    }

    /// <summary>Writes the day's stock into the settings record (not saved).</summary>
    public void Sedidol()
    {
        var prefs = Preference.prefs;
        if (prefs == null) return;
        var records = new List<FloatString>(LootTerbatas.Count);
        foreach (var offer in LootTerbatas) records.Add(new FloatString(offer.Label, offer.MaxLimitedPurchase, offer.LimitedTimeNow));
        prefs.DailyLimitedItem = records;
    }

    /// <summary>
    /// Reads the purchase history from its file (a missing file leaves it; a damaged one is set
    /// aside by the store and the history starts empty) and restores the day's stock from the
    /// settings record; returns that record's stock. The settings load calls it.
    /// </summary>
    public List<FloatString>? LoadGame()
    {
        var saved = Preference.Setingan.IsAlive() ? Preference.Setingan!.pref.DailyLimitedItem : Preference.prefs?.DailyLimitedItem;
        LootTerbatas = new List<ShopLoot>();
        ReadHistory();
        if (saved != null)
        {
            foreach (var record in saved)
            {
                var offer = new ShopLoot { Label = record.str, LimitedTimeNow = record.Fl, MaxLimitedPurchase = record.Iv, IsDaily = true, Cost = Array.Empty<Loot>() };
                Restore(offer, LootTerbatasWaktu);
                Restore(offer, LootTerbatasWaktuPasti);
                LootTerbatas.Add(offer);
            }
        }
        ArrayedTerbatas = LootTerbatas.ToArray();
        LootTerbatas = new List<ShopLoot>(ArrayedTerbatas);
        return saved;
    }

    private static void Restore(ShopLoot offer, ShopLoot[] catalogue)
    {
        foreach (var entry in catalogue)
        {
            if (entry == null || entry.Label != offer.Label) continue;
            offer.Cost = entry.Cost;
            offer.Loot = entry.Loot;
            offer.Count = entry.Count;
            Log.Info(entry.Loot?.Name ?? "");
        }
    }

    private void ReadHistory()
    {
        _historyRead = true;
        var store = GameFiles.Store(World);
        if (store.TryLoad<FloatString[]>(HistoryFile, out var stored))
        {
            var history = new List<FloatString>(stored ?? Array.Empty<FloatString>());
            FloatString.MakeWhole(history);
            fs = history;
        }
    }

    private void EnsureHistory()
    {
        if (!_historyRead) ReadHistory();
    }
}
