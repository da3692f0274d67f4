namespace Gillbrawl.Engine.Adverts;

/// <summary>
/// An advert service for tests, driven by hand: initialisation and loads wait until completed,
/// a load answers an advert or an error, an advert says whether it can show, and its reward,
/// close and failure are raised by the script (the reward optionally from a worker thread).
/// </summary>
public sealed class ScriptedAdService : IRewardedAdService
{
    private readonly List<Action> _pendingInits = new();
    private readonly List<Action<IRewardedAd?, string?>> _pendingLoads = new();

    public int InitCalls { get; private set; }
    public int LoadCalls { get; private set; }
    public string? LastAdUnit { get; private set; }

    /// <summary>Every advert handed out, in order.</summary>
    public List<ScriptedAd> Ads { get; } = new();

    /// <summary>Answer initialisation and loads at once (loads with a showable advert).</summary>
    public bool AutoComplete { get; set; }

    public int PendingLoads => _pendingLoads.Count;

    public void Initialize(Action completed)
    {
        InitCalls++;
        if (AutoComplete) completed();
        else _pendingInits.Add(completed);
    }

    public void Load(string adUnitId, Action<IRewardedAd?, string?> completed)
    {
        LoadCalls++;
        LastAdUnit = adUnitId;
        if (AutoComplete) completed(NewAd(), null);
        else _pendingLoads.Add(completed);
    }

    /// <summary>Completes every pending initialisation.</summary>
    public void CompleteInit()
    {
        var inits = _pendingInits.ToArray();
        _pendingInits.Clear();
        foreach (var init in inits) init();
    }

    /// <summary>Completes the oldest pending load with a new advert; returns it.</summary>
    public ScriptedAd CompleteLoad(bool canShow = true)
    {
        var ad = NewAd();
        ad.Ready = canShow;
        TakeLoad()(ad, null);
        return ad;
    }

    /// <summary>Completes the oldest pending load with an error.</summary>
    public void FailLoad(string error = "No fill") => TakeLoad()(null, error);

    private Action<IRewardedAd?, string?> TakeLoad()
    {
        if (_pendingLoads.Count == 0) throw new InvalidOperationException("No advert load is pending.");
        var load = _pendingLoads[0];
        _pendingLoads.RemoveAt(0);
        return load;
    }

    private ScriptedAd NewAd()
    {
        var ad = new ScriptedAd("scripted #" + (Ads.Count + 1));
        Ads.Add(ad);
        return ad;
    }
}

/// <summary>One advert of <see cref="ScriptedAdService"/>.</summary>
public sealed class ScriptedAd : IRewardedAd
{
    private Action? _reward;

    public ScriptedAd(string response) => ResponseInfo = response;

    public string ResponseInfo { get; }
    public bool Ready { get; set; } = true;
    public bool Destroyed { get; private set; }
    public int ShowCalls { get; private set; }
    public bool Showing { get; private set; }

    public event Action<long, string>? Paid;
    public event Action? Impression;
    public event Action? Clicked;
    public event Action? Opened;
    public event Action? Closed;
    public event Action<string>? FailedToOpen;

    public bool CanShow() => Ready && !Destroyed;

    public void Show(Action rewarded)
    {
        ShowCalls++;
        _reward = rewarded;
        Showing = true;
        Opened?.Invoke();
        Impression?.Invoke();
    }

    public void Destroy() => Destroyed = true;

    /// <summary>Earns the reward of the showing advert (on a worker thread when asked, waited for).</summary>
    public void Reward(bool fromWorkerThread = false)
    {
        var reward = _reward ?? throw new InvalidOperationException("The advert is not showing.");
        Paid?.Invoke(1000, "IDR");
        if (fromWorkerThread)
        {
            var worker = new Thread(() => reward());
            worker.Start();
            worker.Join();
        }
        else reward();
    }

    public void Click() => Clicked?.Invoke();

    public void Close()
    {
        Showing = false;
        _reward = null;
        Closed?.Invoke();
    }

    public void FailToShow(string error = "Already shown")
    {
        Showing = false;
        _reward = null;
        FailedToOpen?.Invoke(error);
    }
}
