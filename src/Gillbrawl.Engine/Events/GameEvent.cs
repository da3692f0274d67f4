using Gillbrawl.Engine.Core;

namespace Gillbrawl.Engine.Events;

/// <summary>
/// A game event with value semantics: <c>+=</c> and <c>-=</c> make a new list, assignment copies
/// the list as it is at that moment, and the default value is the empty list, so raising needs
/// no test. A raise runs over the list as it was when the raise began; each handler runs under
/// its own guard, so one faulty handler is logged and the others still run.
/// </summary>
public readonly struct GameEvent
{
    private readonly Action[]? _handlers;

    private GameEvent(Action[]? handlers) => _handlers = handlers;

    /// <summary>The empty list.</summary>
    public static GameEvent Empty => default;

    public int Count => _handlers?.Length ?? 0;

    /// <summary>The handlers in the order they were added.</summary>
    public ReadOnlySpan<Action> Handlers => _handlers;

    public static GameEvent operator +(GameEvent e, Action? handler)
    {
        if (handler == null) return e;
        var old = e._handlers ?? Array.Empty<Action>();
        var list = new Action[old.Length + 1];
        old.CopyTo(list, 0);
        list[old.Length] = handler;
        return new GameEvent(list);
    }

    /// <summary>Removes the last occurrence of the handler; removing an absent handler does nothing.</summary>
    public static GameEvent operator -(GameEvent e, Action? handler)
    {
        var old = e._handlers;
        if (handler == null || old == null) return e;
        for (int i = old.Length - 1; i >= 0; i--)
        {
            if (!old[i].Equals(handler)) continue;
            if (old.Length == 1) return default;
            var list = new Action[old.Length - 1];
            Array.Copy(old, 0, list, 0, i);
            Array.Copy(old, i + 1, list, i, old.Length - i - 1);
            return new GameEvent(list);
        }
        return e;
    }

    /// <summary>A list holding only this handler (replaces the whole list when assigned).</summary>
    public static GameEvent Of(Action handler) => default(GameEvent) + handler;

    /// <summary>Drops handlers whose target is a destroyed engine object (handlers kept by components that are gone).</summary>
    public GameEvent WithoutDead()
    {
        var old = _handlers;
        if (old == null) return this;
        int alive = 0;
        foreach (var h in old) if (!IsDead(h)) alive++;
        if (alive == old.Length) return this;
        if (alive == 0) return default;
        var list = new Action[alive];
        int w = 0;
        foreach (var h in old) if (!IsDead(h)) list[w++] = h;
        return new GameEvent(list);
    }

    private static bool IsDead(Delegate h) => h.Target is Scenes.EngineObject o && o.IsDestroyed;

    public void Raise()
    {
        var list = _handlers;
        if (list == null) return;
        foreach (var h in list)
        {
            try
            {
                h();
            }
            catch (Exception e)
            {
                Faults.Report(e, HandlerNames.Of(h));
            }
        }
    }
}
