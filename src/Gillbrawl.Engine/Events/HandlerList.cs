namespace Gillbrawl.Engine.Events;

/// <summary>
/// The handlers of a game event, with value semantics and no allocation for the common cases: one
/// handler is held in the value itself; more share a growable store that a value appends to in
/// place while it is the store's longest list (another value made from the same store sees only
/// its own first entries, so a copy's later adds never show in the original); removing the last
/// handler shortens the value. Anything else (an add to a list a copy has grown past, a removal
/// from the middle) copies into a new store, as before.
/// </summary>
internal readonly struct HandlerList<TDelegate> where TDelegate : Delegate
{
    private sealed class Store
    {
        public TDelegate[] Items;
        public long[] Lives;
        // How many entries some value uses: a value of this length may append in place.
        public int Used;

        public Store(int capacity)
        {
            Items = new TDelegate[capacity];
            Lives = new long[capacity];
        }
    }

    private readonly TDelegate? _one;
    private readonly long _oneLife;
    private readonly Store? _store;
    private readonly int _count;

    private HandlerList(TDelegate? one, long oneLife, Store? store, int count)
    {
        _one = one;
        _oneLife = oneLife;
        _store = store;
        _count = count;
    }

    public int Count => _count;

    /// <summary>The handler at <paramref name="i"/> and its target's life when it was added.</summary>
    public TDelegate At(int i, out long life)
    {
        var s = _store;
        if (s == null)
        {
            life = _oneLife;
            return _one!;
        }
        life = s.Lives[i];
        return s.Items[i];
    }

    public TDelegate[] ToArray()
    {
        var list = new TDelegate[_count];
        for (int i = 0; i < list.Length; i++) list[i] = At(i, out _);
        return list;
    }

    public HandlerList<TDelegate> Add(TDelegate handler)
    {
        long life = HandlerLife.Of(handler);
        int n = _count;
        if (n == 0) return new HandlerList<TDelegate>(handler, life, null, 1);
        var s = _store;
        if (s != null && s.Used == n && n < s.Items.Length)
        {
            s.Items[n] = handler;
            s.Lives[n] = life;
            s.Used = n + 1;
            return new HandlerList<TDelegate>(null, 0, s, n + 1);
        }
        var grown = new Store(Math.Max(4, n * 2));
        for (int i = 0; i < n; i++) grown.Items[i] = At(i, out grown.Lives[i]);
        grown.Items[n] = handler;
        grown.Lives[n] = life;
        grown.Used = n + 1;
        return new HandlerList<TDelegate>(null, 0, grown, n + 1);
    }

    /// <summary>Without the last occurrence of the handler; unchanged when it is absent.</summary>
    public HandlerList<TDelegate> Remove(TDelegate handler)
    {
        int n = _count;
        for (int i = n - 1; i >= 0; i--)
        {
            if (!At(i, out _).Equals(handler)) continue;
            if (n == 1) return default;
            // The last one: a shorter view of the same store (a later add copies, as the store's
            // entry there may be another value's).
            if (i == n - 1) return new HandlerList<TDelegate>(null, 0, _store, n - 1);
            return Kept(i, dropDead: false);
        }
        return this;
    }

    /// <summary>Without the handlers whose target is destroyed or a later life of it.</summary>
    public HandlerList<TDelegate> WithoutDead()
    {
        int n = _count, dead = 0;
        for (int i = 0; i < n; i++)
        {
            var h = At(i, out long life);
            if (HandlerLife.Dead(h, life)) dead++;
        }
        if (dead == 0) return this;
        if (dead == n) return default;
        return Kept(-1, dropDead: true);
    }

    // A new store of the entries but the one at skip (and, with dropDead, every dead one).
    private HandlerList<TDelegate> Kept(int skip, bool dropDead)
    {
        int n = _count;
        var s = new Store(Math.Max(4, n));
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            var h = At(i, out long life);
            if (i == skip || (dropDead && HandlerLife.Dead(h, life))) continue;
            s.Items[w] = h;
            s.Lives[w++] = life;
        }
        s.Used = w;
        return w == 1 ? new HandlerList<TDelegate>(s.Items[0], s.Lives[0], null, 1) : new HandlerList<TDelegate>(null, 0, s, w);
    }
}
