/*
 * Runs the designer entries in list order, then the code listeners. Dynamic entries and listeners
 * receive the raised value; other entries pass their own stored argument or none.
 */
using Gillbrawl.Engine.Core;

namespace Gillbrawl.Engine.Events;

/// <summary>A designer event list whose event carries an argument (a slider's value, a toggle's state).</summary>
public sealed class EventList<T>
{
    public List<EventCall> Calls = new();
    private GameEvent<T> _listeners;

    public void AddListener(Action<T> listener) => _listeners += listener;

    public void RemoveListener(Action<T> listener) => _listeners -= listener;

    public void RemoveAllListeners() => _listeners = default;

    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        for (int i = 0; i < Calls.Count; i++)
        {
            // Binding happens inside this guard too, so a misspelt Method is reported here with
            // the entry's name.
            try
            {
                Calls[i].Invoke(value);
            }
            catch (Exception e)
            {
                Faults.Report(e, HandlerNames.Of(Calls[i]));
            }
        }
        _listeners.Raise(value);
    }
}
