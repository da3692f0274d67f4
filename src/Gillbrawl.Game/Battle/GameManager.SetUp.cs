using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Battle;

// The set-up 0.1 seconds after the start: the two teams, the stage's background and music, the
// names and levels, and the first enemy of a team battle; and the scene parts it reads.
public partial class GameManager
{
    /// <summary>Seconds from the start to the set-up.</summary>
    public const float SetUpDelay = 0.1f;

    private IEnumerator<Wait> SetUp()
    {
        // Real time: the pick panel shows with the versus panel, and its card screen stops the
        // battle's clock, so a fish picked before the set-up would otherwise wait for it for ever.
        yield return Wait.RealSeconds(SetUpDelay);

        // 1. The team, one entry per filled slot (the two-fish mode fights with the first two).
        var launcher = Launcher();
        Batel? team = null;
        if (launcher == null) Problem("the scene has no battle launcher (FightBaten), so there is no chosen team");
        else
        {
            team = LoadTeam(launcher);
            if (team == null) Problem("there is no chosen-team record (" + FightBaten.FileName + ")");
        }
        if (team != null && PlayerSes.Count == 0)
        {
            int slots = Mode == BattleData.GameMode.Vs2 ? 2 : 3;
            for (int slot = 0; slot < slots; slot++)
                if (SlotRecord(team, slot) != null) PlayerSes.Add(new InGameCupang { From = slot });
        }

        // 2.
        if (!Live(player)) ClearIcons(StatusVXHoldP);
        if (!Live(enemy)) ClearIcons(StatusVXHoldEnemy);

        // 3.
        var carrier = Carrier();
        if (carrier == null) Problem("the scene has no next-battle carrier (NextScene), so there is no stage slot");
        else if (carrier.kampung?.battle != null) CurrentBattle = carrier.kampung.battle;
        if (Mode == BattleData.GameMode.Vs2 && Live(c3)) Destroy(c3);

        // The two-fish mode spawns its first fish without a pick: that fish is the team's first
        // entry and the one the record says fights, before its spawn reads the record.
        if (Mode == BattleData.GameMode.Vs2 && team != null && PlayerSes.Count > 0)
        {
            PU = PlayerSes[0];
            team.CupangName = SlotRecord(team, PU.From);
            launcher!.SaveGame(team);
        }

        // 4. The endless round's opponent is drawn here, before the texts: the versus panel and
        // the HUD then name the fish that comes in.
        var stage = CurrentBattle;
        if (stage == null) Problem("there is no stage to fight: neither the carrier nor its slot holds one");
        else
        {
            _endlessEnemy = Mode == BattleData.GameMode.EndlessBattle ? EndlessTemplate(stage) : null;
            StartRoutine(SpawnEnemy());
            if (Mode != BattleData.GameMode.Vs3) StartRoutine(SpawnPlayer());
        }

        // 5.
        var session = Session();
        if (session == null) Problem("the scene has no result carrier (BattleSession)");
        else if (session.kampung?.battle != null) CurrentBattle = session.kampung.battle;
        stage = CurrentBattle;
        if (stage == null) yield break;

        // 6.
        if (stage.Bg != null && FGBG != null) FGBG.Sprite = stage.Bg;
        if (stage.Music != null)
        {
            var source = GetComponentInChildren<FadeIInAudio>()?.Source;
            if (source != null)
            {
                source.Clip = stage.Music;
                source.Play();
            }
        }

        // 7.
        if (stage.EnemyTable.Count > 0 && EnemySes.Count == 0)
            for (int i = 0; i < stage.EnemyTable.Count; i++) EnemySes.Add(new InGameCupang { From = i, E = stage.EnemyTable[i] });

        // 8. The opponent of a one-round battle is the stage's enemy; an endless round's is the
        // one drawn for it.
        if (stage.Enemy == null) Problem("stage '" + stage.Name + "' has no Enemy");
        var stageEnemy = (_endlessEnemy ?? stage.Enemy)?.GetComponent<EnemyBehaviour>();
        if (stageEnemy != null) SetText(OpponentName, stageEnemy.LocalName);

        if (!IsTeamMode)
        {
            // 9. The fish's texts are those the HUD gets when it comes in (its own entry's level,
            // its name in the chosen language); the enemy's level is the one it will fight at.
            var fish = team?.CupangName;
            if (fish != null) SetText(PlayerNem, FishName(fish));
            Show(EnemyFace, stageEnemy?.icon);
            ShowFish(PlayerFace, fish);
            if (fish != null) SetText(PlayerLV, LevelPrefix + Text.Invariant(FishLevel(fish)));
            ShowEnemyLevel(stage, Mode == BattleData.GameMode.EndlessBattle ? ActiveRound : EnemyLevelOf(stage));
            if (stage.PenamaanKhusus)
            {
                SetText(OpponentName, stage.OpponentName);
                SetText(EnemyName, EnemyShownName(stage.OpponentName));
            }
        }
        else
        {
            // 10. The team's side: "Tim Kamu" on the versus panel; the HUD's corners stay for the
            // fighters in play, which write their own name and level as they come in.
            var strings = World.GetSystem<StringTables>();
            SetText(PlayerNem, strings?.SelectedLocaleName == EnglishLocaleName ? "Your Team" : "Tim Kamu");
            if (!Live(player)) SetText(PlayerLV, "");
            if (stage.PenamaanKhusus) SetText(OpponentName, stage.OpponentName);
            else if (stage.IsTournament || stage.AlternateNaming) SetText(OpponentName, stage.TeamName);
            if (!Live(enemy))
            {
                SetText(EnemyName, "");
                ShowEnemyLevel(stage, EnemyLevelOf(stage));
            }
        }

        // 11.
        if (OpponentName != null)
        {
            var strings = World.GetSystem<StringTables>();
            if (strings != null && strings.TryLookup(EnemyNameTable, OpponentName.Content, out var named)) OpponentName.Content = named;
        }

        // 12.
        Draw();
    }

    // ---- the scene's parts -------------------------------------------------------------------

    private FightBaten? Launcher() => FightBaten.instancess.IsAlive() ? FightBaten.instancess : World.FindFirst<FightBaten>();

    private NextScene? Carrier() => NextScene.ns.IsAlive() && !NextScene.ns.DestroyRequested ? NextScene.ns : World.FindFirst<NextScene>();

    private BattleSession? Session() => BattleSession.bs.IsAlive() ? BattleSession.bs : World.FindFirst<BattleSession>();

    /// <summary>The chosen-team record read again through the launcher; a missing file is not read (the launcher's start has said so).</summary>
    private Batel? LoadTeam(FightBaten launcher) => GameFiles.Store(World).Exists(FightBaten.FileName) ? launcher.LoadGame() : null;

    /// <summary>The chosen-team record the launcher holds; none without a launcher or record.</summary>
    private Batel? TeamRecord() => Launcher()?.io;

    /// <summary>The record of team slot <paramref name="slot"/>, or null when the slot is empty (no record or no ID).</summary>
    private static TavoItemSaveData? SlotRecord(Batel team, int slot)
    {
        var slots = team.Anopang;
        if (slots == null || slot < 0 || slot >= slots.Count) return null;
        var fish = slots[slot];
        return fish == null || string.IsNullOrEmpty(fish.ID) ? null : fish;
    }

    /// <summary>The registry item of a record's ID, through the scene's inventory.</summary>
    private TavoItem? ItemOf(TavoItemSaveData? fish)
    {
        if (fish == null || string.IsNullOrEmpty(fish.ID)) return null;
        var inventory = TavoInventory.FindLive();
        return inventory?.SearchItemByID(fish.ID);
    }

    private Picture? IconOf(TavoItemSaveData? fish) => ItemOf(fish)?.Icons;

    /// <summary>A fish's portrait in its item's colours; an empty portrait for none.</summary>
    private void ShowFish(ImageSettler? face, TavoItemSaveData? fish)
    {
        if (face == null) return;
        var item = ItemOf(fish);
        face.col = item?.IconColorMultiplier ?? Engine.Backends.Color.White;
        face.hue = 0f;
        Show(face, item?.Icons);
    }

    /// <summary>
    /// The inventory's own entry of a carried fish record: the one with its ID and entry number.
    /// The chosen-team record holds copies taken at the pick; the inventory's entry has grown (or
    /// been held at the fame level) since. A lent fish has none.
    /// </summary>
    private TavoItemSaveData? LiveEntryOf(TavoItemSaveData? carried)
    {
        var inventory = TavoInventory.FindLive();
        return inventory == null ? null : OwnedEntry(carried, null, inventory.ItemOnInventory);
    }

    /// <summary>
    /// The level a carried fish fights at and that the battle shows: its inventory entry's "LV",
    /// as the bag and the cards read it, cut to a whole number; a lent fish keeps its copy's.
    /// </summary>
    public int FishLevel(TavoItemSaveData? carried)
    {
        if (carried == null) return 0;
        return (int)(LiveEntryOf(carried) ?? carried).SearchVariableFloat("LV");
    }

    /// <summary>A fish's name as the battle shows it: its fish's name in the chosen language, else the record's own.</summary>
    public string FishName(TavoItemSaveData? fish)
    {
        if (fish == null) return "";
        var strings = World.GetSystem<StringTables>();
        if (strings != null && !string.IsNullOrEmpty(fish.ID) && strings.TryLookup(TavoItemSaveData.FishTable, fish.ID, out var named)) return named;
        return fish.Name ?? "";
    }

    /// <summary>An enemy's name as the battle shows it: its entry in the "EnemyName" table, else the name as it stands.</summary>
    private string EnemyShownName(string name)
    {
        var strings = World.GetSystem<StringTables>();
        return strings != null && !string.IsNullOrEmpty(name) && strings.TryLookup(EnemyNameTable, name, out var named) ? named : name ?? "";
    }

    // The level a stage's enemies are given as they come in (the carried stage's, as the spawn reads it).
    private int EnemyLevelOf(BattleData stage) => (Carrier()?.nextbattle ?? stage).CupangLevel;

    /// <summary>The enemy's level label: the stage's mystery text when it has one, else "Level " and the level.</summary>
    private void ShowEnemyLevel(BattleData stage, int level) =>
        SetText(EnemyLV, stage.LevelMisteriusBangetCoy.Length > 0 ? stage.LevelMisteriusBangetCoy : LevelPrefix + Text.Invariant(level));

    private Picture? IconOfSlot(Batel team, int slot) => IconOf(SlotRecord(team, slot));

    private static Picture? IconOfEnemy(List<InGameCupang> team, int at) =>
        at < team.Count ? team[at]?.E?.GetComponent<EnemyBehaviour>()?.icon : null;

    private static void Show(ImageSettler? face, Picture? picture)
    {
        if (face == null) return;
        face.tex = picture;
        face.Apply();
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Content = value ?? "";
    }

    private static bool Live(EngineObject? o) => o.IsAlive() && !o.DestroyRequested;

    /// <summary>Destroys every HUD status icon under <paramref name="holder"/>.</summary>
    private void ClearIcons(SceneObject? holder)
    {
        if (holder == null) return;
        var t = holder.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var icon = t.GetChild(i).Object;
            if (!icon.DestroyRequested) Destroy(icon);
        }
    }

    private void Problem(string what) => Log.Error("Battle controller '" + Object.Name + "': " + what + ".");
}
