using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Desktop.Scripting;

/// <summary>
/// Plays the player's fish on the keys as a player would: swims at the enemy wherever it is,
/// strikes when the attack has cooled down and casts each skill when it is ready. It steers from
/// the fighters' positions every frame, so it does not hang on the fight's timings. In a team
/// battle it answers the pick panel as a player would ("Pilih Ikan", the first card whose fish
/// still stands, its "Pilih"), so a script need not know when a round will fall.
/// </summary>
public sealed class KeyFighter
{
    // Close enough in x to strike, not so close the fish swim through each other.
    private const float ReachX = 1.2f;
    private const float ReachY = 0.3f;
    // Presses are spread over a short cycle so one key is new each frame it is pressed.
    private const int Cycle = 25;

    private readonly Engine.Input.ScriptedInput _input;
    private readonly List<Key> _held = new(8);
    private int _frame;

    public KeyFighter(Engine.Input.ScriptedInput input) => _input = input;

    /// <summary>True from the first frame this fighter pressed a key in a running round.</summary>
    public bool Fought { get; private set; }

    /// <summary>
    /// Sets the keys for the coming frame: lets last frame's go, then, while the round runs and
    /// both fighters are there, holds the ones toward the enemy and at most one strike or cast.
    /// </summary>
    public void Frame()
    {
        for (int i = 0; i < _held.Count; i++) _input.Release(_held[i]);
        _held.Clear();
        _frame++;
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return;
        if (gm!.VERSUS3 is { ActiveInHierarchy: true } pick)
        {
            if (_panelSince > _frame) _panelSince = _frame;
            Pick(gm, pick);
            return;
        }
        _panelSince = int.MaxValue;
        if (!gm.RoundStarted || gm.RoundWinned) return;
        var player = Live(gm.player);
        var enemy = Live(gm.enemy);
        if (player == null || enemy == null) return;
        Fought = true;

        var d = enemy.Transform.Position - player.Transform.Position;
        if (d.X > ReachX) Hold(Key.Right);
        else if (d.X < -ReachX) Hold(Key.Left);
        if (d.Y > ReachY) Hold(Key.Up);
        else if (d.Y < -ReachY) Hold(Key.Down);

        var mv = player.GetComponent<Movement>();
        if (mv == null) return;
        int beat = _frame % Cycle;
        if (beat == 0 && mv.Cod <= 0) Hold(Key.J);
        else if (beat == 8 && mv.SK1CDR <= 0) Hold(Key.K);
        else if (beat == 14 && mv.SK2CDR <= 0) Hold(Key.L);
        else if (beat == 20 && mv.SK3CDR <= 0) Hold(Key.I);
    }

    // One press a frame: the panel's button opens a card screen, a card is raised, the screen's "Pilih" confirms.
    private Button? _confirm;
    private int _lastPanelPress = -1000, _panelSince = int.MaxValue;

    private void Pick(GameManager gm, SceneObject panel)
    {
        if (_confirm != null)
        {
            if (_confirm.IsInteractable) _confirm.Press();
            _confirm = null;
            return;
        }
        var screen = PemilihanKartu.AwaitingTap(panel);
        if (screen == null)
        {
            // A screen takes a frame or two to come up: the panel is not pressed again meanwhile.
            if (_frame - _lastPanelPress < 30 || _frame - _panelSince < 60) return;
            var open = panel.GetComponentInChildren<Button>();
            if (open != null && open.IsInteractable)
            {
                open.Press();
                _lastPanelPress = _frame;
            }
            return;
        }
        var card = screen.FirstStandingCard();
        if (card == null) return;
        card.Press();
        _confirm = screen.Konfirmasi;
    }

    /// <summary>Lets every key this fighter holds go.</summary>
    public void Stop()
    {
        for (int i = 0; i < _held.Count; i++) _input.Release(_held[i]);
        _held.Clear();
    }

    private static T? Live<T>(T? fighter) where T : EngineObject =>
        fighter.IsAlive() && !fighter!.DestroyRequested ? fighter : null;

    private void Hold(Key key)
    {
        _input.Press(key);
        _held.Add(key);
    }
}
