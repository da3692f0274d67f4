using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// The village stage progress: the started, lost and completed flags of every stage slot of the
/// linked village menu, kept in "/GameFileAK.qev" as one record per slot. The file is read once
/// per component; nothing is written before that read, so a menu that never loaded cannot
/// overwrite the player's progress with the designer's flags.
/// </summary>
public class AmankanKampung : Component
{
    public const string FileName = "/GameFileAK.qev";

    /// <summary>The village menu whose stage slots are saved.</summary>
    public BattleKampung? kampung;

    /// <summary>The live progress component.</summary>
    public static AmankanKampung? ak;

    /// <summary>The file has been read (or found missing); saving is allowed only once it is set.</summary>
    public bool Loaded;

    /// <summary>The records as read from the file.</summary>
    public List<KampungTeramankan> kts = new();

    static AmankanKampung() => EngineStatics.Register(static () => ak = null);

    protected override void OnStart()
    {
        if (kampung != null)
        {
            var records = LoadKampung();
            if (records != null) kampung.ConvertUToA(records);
        }
        ak = this;
    }

    // Linked means the reference is set: the menu's slots stay readable after its component is
    // destroyed, whichever of the two goes first when the scene unloads.
    protected override void OnDestroyed() => SelamatkanKampung();

    /// <summary>Reads the file once and applies it to the linked menu; null (and the slots as they are) when it is missing or damaged.</summary>
    public List<KampungTeramankan>? LoadKampung()
    {
        ak = this;
        if (Loaded) return kts;
        if (string.IsNullOrEmpty(World.DataFolder))
        {
            // Nothing to read, and nowhere to write: saving stays off.
            Log.Error("Village progress: the world has no data folder, so progress is neither read nor saved.");
            return null;
        }
        var store = GameFiles.Store(World);
        if (!store.Exists(FileName))
        {
            SelamatkanKampung();
            Loaded = true;
            Log.Error(SaveStore.NoSaveDataText);
            return null;
        }
        if (!store.TryLoad<List<KampungTeramankan>>(FileName, out var list))
        {
            // Set aside and reported by the store: go on as without a file.
            Loaded = true;
            return null;
        }
        kampung?.ConvertUToA(list);
        kts = list;
        Loaded = true;
        return list;
    }

    /// <summary>Writes <paramref name="Save"/> to the file, once the file has been read.</summary>
    public void SaveKampung(List<KampungTeramankan> Save)
    {
        ak = this;
        if (!Loaded) return;
        GameFiles.Store(World).Save(FileName, Save);
    }

    /// <summary>Rebuilds the records from the linked menu and saves them.</summary>
    public void SelamatkanKampung()
    {
        ak = this;
        if (kampung == null) return;
        kampung.ConvertAToU();
        SaveKampung(kampung.saveResult);
    }

    /// <summary>Saves a tenth of a second from now.</summary>
    public IEnumerator<Wait> DelaySave()
    {
        yield return Wait.Seconds(0.1f);
        SelamatkanKampung();
    }
}
