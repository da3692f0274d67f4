using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// The battle launcher of a scene. So far: the chosen-team record it holds in <see cref="io"/>
/// and its file, and a plain scene change that spends the village menu's stamina; the loading
/// screen comes with the launcher's own work.
/// </summary>
public class FightBaten : Component
{
    public const string FileName = "/GamePersistent.fight";

    /// <summary>The chosen-team record: read when the launcher starts, replaced by every pick.</summary>
    public Batel? io;

    /// <summary>The live launcher.</summary>
    public static FightBaten? instancess;

    /// <summary>Name of the scene last started or loaded.</summary>
    public static string LastScene = "";

    /// <summary>The village menu whose stamina a launch spends.</summary>
    public BattleKampung? kampung;

    /// <summary>The next launch spends one stamina of <see cref="kampung"/>.</summary>
    public bool ConsumeStamina;

    static FightBaten() => EngineStatics.Register(static () =>
    {
        instancess = null;
        LastScene = "";
    });

    protected override void OnStart()
    {
        LastScene = World.ActiveScene.Name;
        instancess = this;
        io = LoadGame() ?? io;
    }

    /// <summary>The chosen-team record from its file; none (and "There is no save data!" logged) when it is missing or damaged.</summary>
    public Batel? LoadGame()
    {
        if (!GameFiles.Store(World).TryLoad<Batel>(FileName, out var record, SaveStore.NoSaveDataText)) return null;
        if (record.MakeWhole() is int mended and > 0)
            Log.Warning("Chosen-team file " + FileName + " had " + mended + " empty fields; they were mended.");
        io = record;
        return record;
    }

    /// <summary>
    /// Loads <paramref name="scene"/> at the end of the frame, first spending one stamina when
    /// <see cref="ConsumeStamina"/> is set (the village menu then saves it as the scene goes).
    /// </summary>
    public void LoadScene(string scene)
    {
        if (ConsumeStamina)
        {
            var menu = kampung.IsAlive() ? kampung : BattleKampung.instance;
            if (menu.IsAlive()) menu!.ConsumeStamina();
            else Log.Warning("FightBaten '" + Name + "': no village menu is linked, so no stamina is spent.");
        }
        LastScene = scene;
        World.LoadScene(scene);
    }

    /// <summary>Writes the chosen-team record, then logs "Game data saved!".</summary>
    public void SaveGame(Batel save) => GameFiles.Store(World).Save(FileName, save);
}
