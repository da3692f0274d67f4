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

// The purchase history.
public partial class TokoJajan
{
    // ---- the history -----------------------------------------------------------------------

    /// <summary>The history count under <paramref name="name"/>; 0 when there is none.</summary>
    public int GetGachaHis(string name)
    {
        EnsureHistory();
        for (int i = 0; i < fs.Count; i++)
            if (fs[i].str == name) return fs[i].Iv;
        return 0;
    }

    /// <summary>Counts one more under <paramref name="name"/> and saves.</summary>
    public void AddGachaHis(string name)
    {
        EnsureHistory();
        bool found = false;
        for (int i = 0; i < fs.Count && !found; i++)
        {
            if (fs[i].str != name) continue;
            fs[i].Iv += 1;
            found = true;
        }
        if (!found) fs.Add(new FloatString(name, 1, 0));
        SaveGame();
    }

    /// <summary>Deletes a key and saves; a key that is not there writes nothing.</summary>
    public void RemoveGachaHis(string name)
    {
        EnsureHistory();
        for (int i = 0; i < fs.Count; i++)
        {
            if (fs[i].str != name) continue;
            fs.RemoveAt(i);
            SaveGame();
            return;
        }
    }

    /// <summary>The sum of every history count, whatever the key.</summary>
    public int TotalGacha()
    {
        EnsureHistory();
        int total = 0;
        for (int i = 0; i < fs.Count; i++) total += fs[i].Iv;
        return total;
    }

    /// <summary>Writes the history file.</summary>
    public void SaveGame()
    {
        Instances = this;
        ArrayedTerbatas = LootTerbatas.ToArray();
        GameFiles.Store(World).Save(HistoryFile, fs.ToArray(), savedLogText: null);
    }
}
