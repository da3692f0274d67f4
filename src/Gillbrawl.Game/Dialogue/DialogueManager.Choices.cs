using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Dialogue;

// The choices the player made, kept in their save file across dialogues.
public partial class DialogueManager
{
    // ---- the remembered choices ---------------------------------------------------------

    /// <summary>
    /// The remembered choices. A missing file logs "There is no save data!" (once a run until a
    /// choice is saved); a damaged one is set
    /// aside and reported by the save store; both give an empty list. Empty entries are dropped
    /// and repeats kept once.
    /// </summary>
    public static List<string> LoadPerkataan(World world)
    {
        string? missingText = _saidNoChoices ? null : Engine.Persistence.SaveStore.NoSaveDataText;
        if (!GameFiles.Store(world).TryLoad<List<string>>(FileName, out var list, out var status, missingText) || list == null)
        {
            if (status == Engine.Persistence.SaveLoadStatus.Missing) _saidNoChoices = true;
            return new List<string>();
        }
        var clean = new List<string>(list.Count);
        foreach (var id in list)
            if (!string.IsNullOrEmpty(id) && !clean.Contains(id)) clean.Add(id);
        return clean;
    }

    /// <summary>Writes <paramref name="kata"/> whole as the remembered-choices file.</summary>
    public static void SimpanKata(World world, List<string> kata)
    {
        _saidNoChoices = false;
        GameFiles.Store(world).Save(FileName, kata ?? new List<string>());
    }

    /// <summary>Remembers a chosen option: appended and written only the first time.</summary>
    public void Remember(string identifier)
    {
        EnsureChoices();
        if (string.IsNullOrEmpty(identifier) || ClickedButton.Contains(identifier)) return;
        ClickedButton.Add(identifier);
        SimpanKata(World, ClickedButton);
    }
}
