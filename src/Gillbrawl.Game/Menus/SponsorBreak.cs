using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The sponsor-break panel: a countdown of <see cref="Seconds"/> of real time (it runs at time
/// scale 0 too) with a bar, then the reward. "Lewati" closes it before that without a reward;
/// "Tutup" closes it after. A tap on the poster counts as a click and opens nothing.
/// </summary>
public class SponsorBreak : Component
{
    public float Seconds = 5f;

    /// <summary>The countdown text; its number follows <see cref="CountdownPrefix"/>.</summary>
    public Text? Countdown;

    public string CountdownPrefix = "Hadiah dalam ";

    /// <summary>The countdown's words in the chosen language (table GillbrawlMain); the prefix above until the tables are up.</summary>
    public string CountdownKey = "SponsorRewardIn";

    /// <summary>Fills from 0 to 1 over the countdown.</summary>
    public Image? Bar;

    /// <summary>Shown while counting ("Lewati").</summary>
    public SceneObject? SkipButton;

    /// <summary>Shown once the reward is earned ("Hadiah didapat!", "Tutup").</summary>
    public SceneObject? Earned;

    /// <summary>The object closed with the panel (the panel's root when unset).</summary>
    public SceneObject? Root;

    /// <summary>
    /// The words of a break that gives nothing (a thank-you placement): its countdown reads "ends in"
    /// and its end line thanks the player, so the panel never promises a reward it has not got.
    /// </summary>
    public string PlainCountdownPrefix = "Selesai dalam ";
    public string PlainCountdownKey = "SponsorEndsIn";

    /// <summary>The end line's localizer ("Hadiah didapat!"); a plain break gives it <see cref="PlainEarnedKey"/>.</summary>
    public LocalizeText? EarnedLabel;
    public string PlainEarnedKey = "SponsorThanks";

    /// <summary>Whether this break gives a reward (false: a plain break).</summary>
    public bool Rewarding { get; private set; } = true;

    private Action? _rewarded, _clicked, _closed;

    // The countdown's texts, made when the break opens, so its frames make no garbage.
    private string[] _texts = Array.Empty<string>();
    private float _left;
    private int _shownSecond = -1;
    private bool _running, _done;

    /// <summary>Seconds left of the countdown.</summary>
    public float Left => _left;

    public bool RewardEarned => _done;

    /// <summary>Starts the countdown; the stand-in gives the advert's callbacks. A plain break (<paramref name="rewarding"/> false) words its countdown and end as one that gives nothing.</summary>
    public void Begin(Action rewarded, Action clicked, Action closed, bool rewarding = true)
    {
        Rewarding = rewarding;
        if (!rewarding)
        {
            CountdownPrefix = PlainCountdownPrefix;
            CountdownKey = PlainCountdownKey;
            if (EarnedLabel != null && !string.IsNullOrEmpty(PlainEarnedKey))
            {
                EarnedLabel.Key = PlainEarnedKey;
                EarnedLabel.Refresh();
            }
        }
        _rewarded = rewarded;
        _clicked = clicked;
        _closed = closed;
        _left = Seconds;
        _running = true;
        _done = false;
        _shownSecond = -1;
        var strings = World.GetSystem<Engine.Text.StringTables>();
        if (strings != null && strings.Initialization.IsDone && strings.Initialization.HasResult && !string.IsNullOrEmpty(CountdownKey)
            && strings.TryLookup("GillbrawlMain", CountdownKey, out var words))
            CountdownPrefix = words + " ";
        int seconds = Math.Max(0, (int)MathF.Ceiling(Seconds));
        if (_texts.Length != seconds + 1 || !_texts[0].StartsWith(CountdownPrefix, StringComparison.Ordinal))
        {
            _texts = new string[seconds + 1];
            for (int i = 0; i <= seconds; i++) _texts[i] = CountdownPrefix + Text.Invariant(i);
        }
        SkipButton?.SetActive(true);
        Earned?.SetActive(false);
        ShowCountdown();
    }

    protected override void OnFrame()
    {
        if (!_running) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            _left = 0f;
            _running = false;
            _done = true;
            SkipButton?.SetActive(false);
            Earned?.SetActive(true);
            ShowCountdown();
            _rewarded?.Invoke();
            return;
        }
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        if (Bar != null) Bar.FillAmount = Seconds > 0f ? 1f - _left / Seconds : 1f;
        int second = (int)MathF.Ceiling(_left);
        if (second == _shownSecond || Countdown == null) return;
        _shownSecond = second;
        Countdown.Content = second >= 0 && second < _texts.Length ? _texts[second] : CountdownPrefix + Text.Invariant(second);
    }

    /// <summary>"Lewati": closes before the reward; nothing is given.</summary>
    [Bindable]
    public void Skip() => Close();

    /// <summary>"Tutup" (and "Lewati"): closes the panel.</summary>
    [Bindable]
    public void Close()
    {
        if (_closed == null) return;
        _running = false;
        var closed = _closed;
        _closed = null;
        Destroy(Root ?? RootOf());
        closed();
    }

    /// <summary>A tap on the poster: counted as a click; nothing opens.</summary>
    [Bindable]
    public void Poster() => _clicked?.Invoke();

    private SceneObject RootOf()
    {
        var o = Object;
        while (o.Parent != null && o.Parent.GetComponent<Canvas>() == null) o = o.Parent;
        return o;
    }
}
