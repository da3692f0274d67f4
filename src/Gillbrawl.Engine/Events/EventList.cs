using Gillbrawl.Engine.Core;

namespace Gillbrawl.Engine.Events;

/// <summary>
/// A designer event list (a button's click, an animation event's hook): entries set by data,
/// plus listeners added by code. Invoking runs each under its own guard.
/// </summary>
public sealed class EventList
{
    public List<EventCall> Calls = new();
    private GameEvent _listeners;

    public void AddListener(Action listener) => _listeners += listener;

    public void RemoveListener(Action listener) => _listeners -= listener;

    public void RemoveAllListeners() => _listeners = default;

    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        for (int i = 0; i < Calls.Count; i++)
        {
            try
            {
                Calls[i].Invoke<object?>(null);
            }
            catch (Exception e)
            {
                Faults.Report(e, HandlerNames.Of(Calls[i]));
            }
        }
        _listeners.Raise();
    }
}
