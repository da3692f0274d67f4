using Gillbrawl.Engine.Core;

namespace Gillbrawl.Engine.Events;

/// <summary>
/// A game event with value semantics: <c>+=</c> and <c>-=</c> make a new list, assignment copies
/// the list as it is at that moment, and the default value is the empty list, so raising needs
/// no test. A raise runs over the list as it was when the raise began; each handler runs under
/// its own guard, so one faulty handler is logged and the others still run.
/// </summary>
public readonly struct GameEvent<T1, T2>
{
    private readonly Action<T1, T2>[]? _handlers;
    // Each handler's target life when it was added: a recycled component's old handlers are not its new life's.
    private readonly long[]? _lives;

    private GameEvent(Action<T1, T2>[]? handlers, long[]? lives)
    {
        _handlers = handlers;
        _lives = lives;
    }

    /// <summary>The empty list.</summary>
    public static GameEvent<T1, T2> Empty => default;

    public int Count => _handlers?.Length ?? 0;

    /// <summary>The handlers in the order they were added.</summary>
    public ReadOnlySpan<Action<T1, T2>> Handlers => _handlers;

    public static GameEvent<T1, T2> operator +(GameEvent<T1, T2> e, Action<T1, T2>? handler)
    {
        if (handler == null) return e;
        var old = e._handlers ?? Array.Empty<Action<T1, T2>>();
        var list = new Action<T1, T2>[old.Length + 1];
        old.CopyTo(list, 0);
        list[old.Length] = handler;
        var lives = new long[list.Length];
        e._lives?.CopyTo(lives, 0);
        lives[old.Length] = HandlerLife.Of(handler);
        return new GameEvent<T1, T2>(list, lives);
    }

    /// <summary>Removes the last occurrence of the handler; removing an absent handler does nothing.</summary>
    public static GameEvent<T1, T2> operator -(GameEvent<T1, T2> e, Action<T1, T2>? handler)
    {
        var old = e._handlers;
        if (handler == null || old == null) return e;
        for (int i = old.Length - 1; i >= 0; i--)
        {
            if (!old[i].Equals(handler)) continue;
            if (old.Length == 1) return default;
            var list = new Action<T1, T2>[old.Length - 1];
            Array.Copy(old, 0, list, 0, i);
            Array.Copy(old, i + 1, list, i, old.Length - i - 1);
            var lives = new long[list.Length];
            Array.Copy(e._lives!, 0, lives, 0, i);
            Array.Copy(e._lives!, i + 1, lives, i, old.Length - i - 1);
            return new GameEvent<T1, T2>(list, lives);
        }
        return e;
    }

    /// <summary>A list holding only this handler (replaces the whole list when assigned).</summary>
    public static GameEvent<T1, T2> Of(Action<T1, T2> handler) => default(GameEvent<T1, T2>) + handler;

    /// <summary>Drops handlers whose target is a destroyed engine object (handlers kept by components that are gone).</summary>
    public GameEvent<T1, T2> WithoutDead()
    {
        var old = _handlers;
        if (old == null) return this;
        var lives = _lives!;
        int alive = 0;
        for (int i = 0; i < old.Length; i++) if (!HandlerLife.Dead(old[i], lives[i])) alive++;
        if (alive == old.Length) return this;
        if (alive == 0) return default;
        var list = new Action<T1, T2>[alive];
        var kept = new long[alive];
        int w = 0;
        for (int i = 0; i < old.Length; i++)
        {
            if (HandlerLife.Dead(old[i], lives[i])) continue;
            kept[w] = lives[i];
            list[w++] = old[i];
        }
        return new GameEvent<T1, T2>(list, kept);
    }

    public void Raise(T1 a, T2 b)
    {
        var list = _handlers;
        if (list == null) return;
        var lives = _lives!;
        for (int i = 0; i < list.Length; i++)
        {
            var h = list[i];
            if (HandlerLife.Stale(h, lives[i])) continue;
            try
            {
                h(a, b);
            }
            catch (Exception e)
            {
                Faults.Report(e, HandlerNames.Of(h));
            }
        }
    }
}
