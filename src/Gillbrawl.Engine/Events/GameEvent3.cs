using Gillbrawl.Engine.Core;

namespace Gillbrawl.Engine.Events;

/// <summary>
/// A game event with value semantics: <c>+=</c> and <c>-=</c> give a new list (sharing room with
/// the old one where that cannot show: see <see cref="HandlerList{TDelegate}"/>), assignment
/// copies the list as it is at that moment, and the default value is the empty list, so raising needs
/// no test. A raise runs over the list as it was when the raise began; each handler runs under
/// its own guard, so one faulty handler is logged and the others still run.
/// </summary>
public readonly struct GameEvent<T1, T2, T3>
{
    // Each handler with its target's life when it was added: a recycled component's old handlers are not its new life's.
    private readonly HandlerList<Action<T1, T2, T3>> _list;

    private GameEvent(HandlerList<Action<T1, T2, T3>> list) => _list = list;

    /// <summary>The empty list.</summary>
    public static GameEvent<T1, T2, T3> Empty => default;

    public int Count => _list.Count;

    /// <summary>A copy of the handlers in the order they were added (for checks, not for a frame).</summary>
    public ReadOnlySpan<Action<T1, T2, T3>> Handlers => _list.ToArray();

    public static GameEvent<T1, T2, T3> operator +(GameEvent<T1, T2, T3> e, Action<T1, T2, T3>? handler) => handler == null ? e : new GameEvent<T1, T2, T3>(e._list.Add(handler));

    /// <summary>Removes the last occurrence of the handler; removing an absent handler does nothing.</summary>
    public static GameEvent<T1, T2, T3> operator -(GameEvent<T1, T2, T3> e, Action<T1, T2, T3>? handler) => handler == null ? e : new GameEvent<T1, T2, T3>(e._list.Remove(handler));

    /// <summary>A list holding only this handler (replaces the whole list when assigned).</summary>
    public static GameEvent<T1, T2, T3> Of(Action<T1, T2, T3> handler) => default(GameEvent<T1, T2, T3>) + handler;

    /// <summary>Drops handlers whose target is a destroyed engine object (handlers kept by components that are gone).</summary>
    public GameEvent<T1, T2, T3> WithoutDead() => new GameEvent<T1, T2, T3>(_list.WithoutDead());

    public void Raise(T1 a, T2 b, T3 c)
    {
        var list = _list;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var h = list.At(i, out long life);
            if (HandlerLife.Stale(h, life)) continue;
            try
            {
                h(a, b, c);
            }
            catch (Exception e)
            {
                Faults.Report(e, HandlerNames.Of(h));
            }
        }
    }
}
