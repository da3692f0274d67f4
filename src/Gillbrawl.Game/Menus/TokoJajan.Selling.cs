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

// Selling back.
public partial class TokoJajan
{
    // ---- selling ---------------------------------------------------------------------------

    /// <summary>Sells the fish selected in the inventory screen (refused under 4 fish).</summary>
    [Bindable]
    public void SellIkan()
    {
        PM ??= World.FindFirst<PartionManager>();
        var inventory = TavoInventory.FindLive();
        if (inventory == null) return;
        if (TavoInventory.FindCountOfTypicalItemOnInventory("Character") < 4)
        {
            FailSell?.SetActive(true);
            return;
        }
        var screen = InventoryDisplay.IDss;
        var record = screen.IsAlive() ? screen.LateClick : null;
        // Only a live fish of the list is sold: the placeholder shown after a sale is not.
        if (record == null || record.Count <= 0 || !inventory.ItemOnInventory.Contains(record)) return;
        var item = record.item ?? inventory.SearchItemByID(record.ID);
        if (item is not CupangCharacter) return;
        var coin = inventory.SearchItemByID(CoinCurreny);
        if (coin == null)
        {
            Log.Error("Shop '" + Name + "': CoinCurreny '" + CoinCurreny + "' is no registered item; the fish is not sold.");
            return;
        }
        inventory.AddItem(coin, (int)WorldCalculator.GetSellCup(record));
        var slots = record.AzimatSave;
        if (slots != null)
        {
            foreach (int slot in slots)
            {
                if (slot == -1) continue;
                AzimatLister.SearchAzimatByRegisterID(slot)?.SetOveride("User", 0);
                // After a re-entry the amulet screen's list may hold old copies: free the live entries too.
                foreach (var entry in inventory.ItemOnInventory)
                    if (entry.RegisterID == slot && entry.item is Azimat) entry.SetOveride("User", 0);
            }
        }
        record.Count = 0;
        inventory.ItemOnInventory.Remove(record);
        AS?.Play();
        var placeholder = PM?.dat ?? new TavoItemSaveData();
        if (screen.IsAlive()) screen.ShowInfo(placeholder);
    }
}
