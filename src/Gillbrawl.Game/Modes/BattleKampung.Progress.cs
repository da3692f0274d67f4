using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

// Looking up villages and stage slots, and turning the stage slots into the saved progress list.
public partial class BattleKampung
{
    // ---- lookups -------------------------------------------------------------------------------

    /// <summary>Index of the first village named <paramref name="Kampung"/>; -1 when none.</summary>
    public int GetIndexOfKampung(string Kampung)
    {
        for (int i = 0; i < Perdandingan.Length; i++)
            if (Perdandingan[i] != null && Perdandingan[i].Name == Kampung) return i;
        return -1;
    }

    /// <summary>Index in its village's list of the first slot with t's root and the same stage; -1 (logged) when none.</summary>
    public int GetIndexOfBattle(Tenar t)
    {
        for (int i = 0; i < Perdandingan.Length; i++)
        {
            var slots = Perdandingan[i]?.battle;
            if (slots == null) continue;
            for (int j = 0; j < slots.Length; j++)
                if (slots[j] != null && slots[j].Root == t.Root && ReferenceEquals(slots[j].battle, t.battle)) return j;
        }
        Log.Warning("Failed To Get Index!");
        return -1;
    }

    /// <summary>The page-forward test: the shown village has a key for the next page and the inventory holds it.</summary>
    public bool SearchTranOfRow()
    {
        int index = GetIndexOfKampung(YangSedangDiperhatikan);
        if (index < 0) return false;
        var keys = Perdandingan[index].PartAcessItem;
        if (Row < 0 || Row >= keys.Length || keys[Row] == null) return false;
        var inventory = TavoInventory.FindLive();
        return inventory != null && inventory.CheckContaining(keys[Row].ID, 1);
    }

    /// <summary>True when some slot of the page shown has a transition condition and is completed.</summary>
    public bool SearchTranOfRowOlder()
    {
        int index = GetIndexOfKampung(YangSedangDiperhatikan);
        if (index < 0) return false;
        var slots = Perdandingan[index].battle;
        for (int j = Row * PageSize; j < slots.Length && j < (Row + 1) * PageSize; j++)
        {
            var slot = slots[j];
            if (slot?.battle == null || !slot.Completed) continue;
            var conditions = slot.battle.fc;
            for (int c = 0; c < conditions.Count; c++)
                if (conditions[c] is NextTransition) return true;
        }
        return false;
    }

    // ---- progress conversions ------------------------------------------------------------------

    /// <summary>Applies progress records to the slots; a later match wins, a slot without one keeps its flags, a record matching no slot is ignored.</summary>
    public void ConvertUToA(List<KampungTeramankan> Save)
    {
        for (int i = 0; i < Perdandingan.Length; i++)
        {
            var slots = Perdandingan[i]?.battle;
            if (slots == null) continue;
            for (int j = 0; j < slots.Length; j++)
            {
                var slot = slots[j];
                if (slot == null) continue;
                for (int r = 0; r < Save.Count; r++)
                {
                    var record = Save[r];
                    if (record == null || record.Root != slot.Root || record.Level != j) continue;
                    slot.Started = record.Started;
                    slot.LostAtOnce = record.Lost;
                    slot.Completed = record.Completed;
                }
            }
        }
    }

    /// <summary>Rebuilds <see cref="saveResult"/> from every slot, villages in order; the records are reused.</summary>
    public void ConvertAToU()
    {
        int n = 0;
        for (int i = 0; i < Perdandingan.Length; i++)
        {
            var slots = Perdandingan[i]?.battle;
            if (slots == null) continue;
            for (int j = 0; j < slots.Length; j++)
            {
                var slot = slots[j];
                if (slot == null) continue;
                KampungTeramankan record;
                if (n < saveResult.Count) record = saveResult[n];
                else saveResult.Add(record = new KampungTeramankan());
                record.Root = slot.Root;
                record.Level = j;
                record.Started = slot.Started;
                record.Lost = slot.LostAtOnce;
                record.Completed = slot.Completed;
                n++;
            }
        }
        if (saveResult.Count > n) saveResult.RemoveRange(n, saveResult.Count - n);
    }

    /// <summary>A record of the first slot of the first village with slots (level 0); null when no village has any.</summary>
    public KampungTeramankan? GetKampungSave(KampungTeramankan? ToSet)
    {
        for (int i = 0; i < Perdandingan.Length; i++)
        {
            var slots = Perdandingan[i]?.battle;
            if (slots == null || slots.Length == 0 || slots[0] == null) continue;
            var slot = slots[0];
            return new KampungTeramankan { Root = slot.Root, Level = 0, Started = slot.Started, Lost = slot.LostAtOnce, Completed = slot.Completed };
        }
        return null;
    }
}
