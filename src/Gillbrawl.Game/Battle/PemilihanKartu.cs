using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// The card screen on which the player picks the next fish of a team battle. Card k stands for
/// team slot k: it shows that slot's fish, is marked fallen from the team entry of slot k, can be
/// highlighted, and once confirmed hands the fish to the controller with a short timeline. The
/// battle stands still while the screen is open. Its start runs once per screen: a fresh screen
/// is made for each pick.
/// </summary>
public class PemilihanKartu : Component
{
    public const string FallenState = "Mati";
    public const string RaisedState = "AjukanDiri";
    public const string BackState = "UndurkanDiri";

    /// <summary>Seconds from the confirmation to the screen going off.</summary>
    public const float CloseDelay = 5f;

    /// <summary>Plays the confirmation timeline.</summary>
    public TimelinePlayer? dir;

    /// <summary>The confirmation timeline.</summary>
    public Timeline? undur;

    /// <summary>The chosen team's slot records, taken at start-up.</summary>
    public List<TavoItemSaveData?> kartu = new();

    /// <summary>One card picture per team slot; each card sits below an outlined object with an animator.</summary>
    public List<ImageSettler?> boo = new();

    /// <summary>Picture of the picked fish.</summary>
    public ImageSettler? ali;

    /// <summary>Picture of the current enemy.</summary>
    public ImageSettler? ene;

    /// <summary>The controller's teams, taken at start-up.</summary>
    public List<InGameCupang> player = new(), enemy = new();

    /// <summary>The highlighted slot; -1 for none.</summary>
    public int x = -1;

    /// <summary>Per card: the label with its fish's name, and the one with its level.</summary>
    public List<Text?> names = new(), levels = new();

    /// <summary>The one confirmation: pressable only while a living fish is highlighted.</summary>
    public Button? Konfirmasi;

    /// <summary>The heading: <see cref="FirstHeadingKey"/> before the team's first fish is in, else <see cref="NextHeadingKey"/>.</summary>
    public LocalizeText? Judul;

    public string FirstHeadingKey = "PickYourFish";
    public string NextHeadingKey = "PickNextFish";

    /// <summary>Hidden once the pick is confirmed (the heading, the cards, the confirmation, the dim), so only the versus band is left.</summary>
    public List<SceneObject?> HideOnConfirm = new();

    // The pick went through: the screen only plays its way out.
    private bool _confirmed;

    protected override void OnStart()
    {
        var gm = GameManager.instance;
        // 1. and 2.
        x = gm != null ? gm.pelase : -1;
        Time.TimeScale = 0f;

        // 3.
        var team = Team();
        kartu = team?.Anopang != null ? new List<TavoItemSaveData?>(team.Anopang) : new List<TavoItemSaveData?>();
        var inventory = TavoInventory.FindLive();
        for (int k = 0; k < boo.Count; k++)
        {
            var record = k < kartu.Count ? kartu[k] : null;
            var item = record != null && !string.IsNullOrEmpty(record.ID) ? inventory?.SearchItemByID(record.ID) : null;
            Show(boo[k], item?.Icons);
        }

        // 4.
        if (gm != null)
        {
            player = gm.PlayerSes;
            enemy = gm.EnemySes;
        }

        // The cards name their fish and its level as the bag does; the heading says whether
        // this is the team's first fish or the one after a fallen fish.
        for (int k = 0; k < boo.Count; k++)
        {
            var record = k < kartu.Count ? kartu[k] : null;
            bool filled = record != null && !string.IsNullOrEmpty(record.ID);
            SetText(names, k, filled ? gm != null ? gm.FishName(record) : record!.Name : "");
            SetText(levels, k, filled ? LevelText(gm != null ? gm.FishLevel(record) : (int)record!.SearchVariableFloat("LV")) : "");
        }
        if (Judul != null)
        {
            Judul.Key = FirstPick(gm) ? FirstHeadingKey : NextHeadingKey;
            Judul.Refresh();
        }

        // 5. The marks, card by card in slot order.
        for (int k = 0; k < boo.Count; k++)
        {
            var entry = EntryOf(k);
            if (entry == null) continue;
            if (entry.HasDied)
            {
                Play(k, FallenState);
                if (k == x) x = -1;
            }
            else if (x >= 0)
            {
                Play(k, k == x ? RaisedState : BackState);
            }
        }
        ShowConfirmation();
    }

    /// <summary>
    /// A card tapped: it is highlighted and drawn on top, the others step back (a fallen card
    /// stays greyed), and its fish becomes the chosen team's fighting fish at once (saved). A
    /// card without a fish does nothing.
    /// </summary>
    [Bindable]
    public void PilihKartu(int i)
    {
        var record = i >= 0 && i < kartu.Count ? kartu[i] : null;
        if (record == null || string.IsNullOrEmpty(record.ID) || i >= boo.Count) return;
        x = i;
        var outlined = Outlined(i);
        var canvas = GetComponentInParent<Canvas>(includeInactive: true);
        if (outlined != null && canvas != null)
        {
            outlined.Transform.SetParent(canvas.Transform, keepWorld: true);
            outlined.Transform.SetAsLastSibling();
        }
        for (int k = 0; k < boo.Count; k++)
        {
            bool fallen = EntryOf(k) is { HasDied: true };
            Play(k, k == i ? RaisedState : fallen ? FallenState : BackState);
        }
        var launcher = Launcher();
        var team = launcher?.io;
        if (team == null)
        {
            Log.Error("Pick screen '" + Object.Name + "': there is no chosen-team record to save the pick in.");
            return;
        }
        team.CupangName = record;
        launcher!.SaveGame(team);
        ShowConfirmation();
    }

    /// <summary>
    /// The confirmation button: confirms the highlighted fish (<see cref="Setup"/>) and hands it
    /// to the battle controller, which brings it in. Nothing while no living fish is highlighted.
    /// </summary>
    [Bindable]
    public void Confirm()
    {
        if (_confirmed || !CanConfirm) return;
        int slot = x;
        Setup();
        GameManager.instance?.SelectCupang(slot);
    }

    /// <summary>A living fish is highlighted, so the confirmation would go through.</summary>
    public bool CanConfirm => x >= 0 && EntryOf(x) is { HasDied: false };

    /// <summary>
    /// Confirms the highlighted card: nothing without one, for a fallen fish or a slot without a
    /// team entry. Otherwise the controller learns the pick, the battle runs again, the versus
    /// band shows both fish, the timeline plays and the screen goes off 5 seconds later.
    /// </summary>
    [Bindable]
    public void Setup()
    {
        // 1.
        var entry = x >= 0 ? EntryOf(x) : null;
        if (entry == null || entry.HasDied) return;
        var gm = GameManager.instance;

        // 2.
        if (gm != null) gm.pelase = x;
        var outlined = Outlined(x);
        if (outlined != null) Destroy(outlined);

        // 3.
        Time.TimeScale = 1f;

        // 4.
        var fish = Launcher()?.io?.CupangName;
        var item = fish != null && !string.IsNullOrEmpty(fish.ID) ? TavoInventory.FindLive()?.SearchItemByID(fish.ID) : null;
        Show(ali, item?.Icons);
        // The enemy in play in the colours the HUD shows it in.
        if (ene != null) ene.hue = gm != null && gm.enemy.IsAlive() && gm.EnemyFace != null ? gm.EnemyFace.hue : 0f;
        Show(ene, gm?.EU?.E?.GetComponent<EnemyBehaviour>()?.icon);

        // 5.
        if (gm != null) gm.PU = entry;

        // 6.
        if (dir != null)
        {
            if (undur != null) dir.Timeline = undur;
            dir.Play();
        }

        // 7. Only the versus band stays on the way out: cards left standing would read as a second pick.
        _confirmed = true;
        for (int i = 0; i < HideOnConfirm.Count; i++)
            if (HideOnConfirm[i].IsAlive()) HideOnConfirm[i]!.SetActive(false);
        ShowConfirmation();
        StartRoutine(CloseLater());
    }

    // A screen opened at once is up before the controller knows the team: the confirmation
    // follows as soon as it does.
    protected override void OnFrame() => ShowConfirmation();

    private void ShowConfirmation()
    {
        bool can = !_confirmed && CanConfirm;
        if (Konfirmasi != null && Konfirmasi.Interactable != can) Konfirmasi.Interactable = can;
    }

    // No fish of the team has been in yet: no pick before, none fallen.
    private bool FirstPick(GameManager? gm)
    {
        if (gm != null && gm.pelase >= 0) return false;
        for (int n = 0; n < player.Count; n++)
            if (player[n] is { HasDied: true }) return false;
        return true;
    }

    private static string LevelText(int level) => "LV " + Text.Invariant(level);

    private static void SetText(List<Text?> texts, int k, string value)
    {
        var text = k < texts.Count ? texts[k] : null;
        if (text != null) text.Content = value;
    }

    private IEnumerator<Wait> CloseLater()
    {
        yield return Wait.Seconds(CloseDelay);
        var canvas = GetComponentInParent<Canvas>(includeInactive: true);
        (canvas != null ? canvas.Object : Object).SetActive(false);
    }

    /// <summary>
    /// The card screen a pick panel shows, waiting for a tap: the panel's button makes a fresh screen
    /// each time it is pressed and the last is the one up. Null while none is up or a card is raised.
    /// </summary>
    public static PemilihanKartu? AwaitingTap(SceneObject panel)
    {
        var copier = panel.GetComponentInChildren<TemplateCopier>();
        var screen = copier?.Last.IsAlive() == true ? copier.Last!.GetComponentInChildren<PemilihanKartu>() : null;
        return screen != null && screen.Object.ActiveInHierarchy && screen.x < 0 ? screen : null;
    }

    /// <summary>The card of the first fish still standing that can be tapped, or null.</summary>
    public Button? FirstStandingCard()
    {
        for (int k = 0; k < boo.Count; k++)
        {
            if (EntryOf(k) is not { HasDied: false }) continue;
            var card = boo[k]?.Transform.Parent?.Object.GetComponent<Button>();
            if (card != null && card.IsInteractable) return card;
        }
        return null;
    }

    /// <summary>The team entry standing for slot <paramref name="slot"/>, if any.</summary>
    private InGameCupang? EntryOf(int slot)
    {
        for (int n = 0; n < player.Count; n++)
            if (player[n] != null && player[n].From == slot) return player[n];
        return null;
    }

    /// <summary>The outlined object above card <paramref name="k"/> (the one with the animator).</summary>
    private SceneObject? Outlined(int k)
    {
        var card = k >= 0 && k < boo.Count ? boo[k] : null;
        if (card == null || card.IsDestroyed || card.Object.DestroyRequested) return null;
        return card.Object.Transform.Parent?.Object;
    }

    private void Play(int k, string state)
    {
        var animator = Outlined(k)?.GetComponent<Animator>();
        animator?.Play(state);
    }

    private FightBaten? Launcher() => FightBaten.instancess.IsAlive() ? FightBaten.instancess : World.FindFirst<FightBaten>();

    private Batel? Team() => Launcher()?.io;

    private static void Show(ImageSettler? face, Picture? picture)
    {
        if (face == null) return;
        face.tex = picture;
        face.Apply();
    }
}
