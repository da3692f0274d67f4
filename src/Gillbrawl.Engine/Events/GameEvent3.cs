using Gillbrawl.Engine.Core;

namespace Gillbrawl.Engine.Events;

/// <summary>
/// A game event with value semantics: <c>+=</c> and <c>-=</c> make a new list, assignment copies
/// the list as it is at that moment, and the default value is the empty list, so raising needs
/// no test. A raise runs over the list as it was when the raise began; each handler runs under
/// its own guard, so one faulty handler is logged and the others still run.
/// </summary>
public readonly struct GameEvent<T1, T2, T3>
{
    private readonly Action<T1, T2, T3>[]? _handlers;

    private GameEvent(Action<T1, T2, T3>[]? handlers) => _handlers = handlers;

    /// <summary>The empty list.</summary>
    public static GameEvent<T1, T2, T3> Empty => default;

    public int Count => _handlers?.Length ?? 0;

    /// <summary>The handlers in the order they were added.</summary>
    public ReadOnlySpan<Action<T1, T2, T3>> Handlers => _handlers;

    public static GameEvent<T1, T2, T3> operator +(GameEvent<T1, T2, T3> e, Action<T1, T2, T3>? handler)
    {
        if (handler == null) return e;
        var old = e._handlers ?? Array.Empty<Action<T1, T2, T3>>();
        var list = new Action<T1, T2, T3>[old.Length + 1];
        old.CopyTo(list, 0);
        list[old.Length] = handler;
        return new GameEvent<T1, T2, T3>(list);
    }

    /// <summary>Removes the last occurrence of the handler; removing an absent handler does nothing.</summary>
    public static GameEvent<T1, T2, T3> operator -(GameEvent<T1, T2, T3> e, Action<T1, T2, T3>? handler)
    {
        var old = e._handlers;
        if (handler == null || old == null) return e;
        for (int i = old.Length - 1; i >= 0; i--)
        {
            if (!old[i].Equals(handler)) continue;
            if (old.Length == 1) return default;
            var list = new Action<T1, T2, T3>[old.Length - 1];
            Array.Copy(old, 0, list, 0, i);
            Array.Copy(old, i + 1, list, i, old.Length - i - 1);
            return new GameEvent<T1, T2, T3>(list);
        }
        return e;
    }

    /// <summary>A list holding only this handler (replaces the whole list when assigned).</summary>
    public static GameEvent<T1, T2, T3> Of(Action<T1, T2, T3> handler) => default(GameEvent<T1, T2, T3>) + handler;

    /// <summary>Drops handlers whose target is a destroyed engine object (handlers kept by components that are gone).</summary>
    public GameEvent<T1, T2, T3> WithoutDead()
    {
        var old = _handlers;
        if (old == null) return this;
        int alive = 0;
        foreach (var h in old) if (!IsDead(h)) alive++;
        if (alive == old.Length) return this;
        if (alive == 0) return default;
        var list = new Action<T1, T2, T3>[alive];
        int w = 0;
        foreach (var h in old) if (!IsDead(h)) list[w++] = h;
        return new GameEvent<T1, T2, T3>(list);
    }

    private static bool IsDead(Delegate h) => h.Target is Scenes.EngineObject o && o.IsDestroyed;

    public void Raise(T1 a, T2 b, T3 c)
    {
        var list = _handlers;
        if (list == null) return;
        foreach (var h in list)
        {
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
