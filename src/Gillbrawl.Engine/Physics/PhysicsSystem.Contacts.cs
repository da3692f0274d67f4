using System.Numerics;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private struct ContactEvent
    {
        public ContactPair Pair;
        public ContactKind Kind;
    }

    // Pairs in contact (sorted), and this step's overlaps; the two swap at every step.
    private List<ContactPair> _contacts = new(512);
    private List<ContactPair> _found = new(512);
    private List<ContactPair> _solids = new(128);
    private readonly List<ContactEvent> _events = new(1024);

    // Exits owed by removals; a removal caused by an Exit call stacks its own after them.
    private readonly List<ContactPair> _exits = new(64);

    private void FindPairs()
    {
        _found.Clear();
        _solids.Clear();
        var entries = _sweep;
        int n = _sweepCount;
        for (int i = 0; i < n; i++)
        {
            ref readonly var ea = ref entries[i];
            for (int j = i + 1; j < n; j++)
            {
                ref readonly var eb = ref entries[j];
                if (eb.MinX > ea.MaxX) break;
                if (eb.MaxY < ea.MinY || eb.MinY > ea.MaxY) continue;
                var a = ea.Collider;
                var b = eb.Collider;
                var ba = a.StepBody;
                var bb = b.StepBody;
                if (ReferenceEquals(ba, bb)) continue; // no body on either side, or the same body
                if ((_interacts[a.Object.Layer & 31] & (1 << b.Object.Layer)) == 0) continue;
                if (!a.IsTrigger && !b.IsTrigger)
                {
                    if (a.Kind == ShapeKind.Circle && b.Kind == ShapeKind.Circle && (IsPushed(ba) || IsPushed(bb)) && Geometry2D.Overlap(a, b))
                        _solids.Add(new ContactPair(a, b));
                    continue;
                }
                if (Geometry2D.Overlap(a, b)) _found.Add(new ContactPair(a, b));
            }
        }
        SortByRank(ref _found);
    }

    private ulong[] _sortKeys = new ulong[512];
    private List<ContactPair> _sortScratch = new(512);

    /// <summary>
    /// Orders a step's pairs by creation ranks (which follow the sequences contacts are kept by).
    /// Sorting packed keys (20 bits of rank A, 20 of rank B, 24 of index) is several times
    /// quicker than sorting the pair records themselves.
    /// </summary>
    private void SortByRank(ref List<ContactPair> pairs)
    {
        int n = pairs.Count;
        if (n < 2) return;
        if (_sortKeys.Length < n) _sortKeys = new ulong[Math.Max(n, _sortKeys.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var p = pairs[i];
            _sortKeys[i] = ((ulong)(uint)p.A.Rank << 44) | ((ulong)(uint)p.B.Rank << 24) | (uint)i;
        }
        var keys = _sortKeys.AsSpan(0, n);
        keys.Sort();
        var sorted = _sortScratch;
        sorted.Clear();
        for (int i = 0; i < n; i++) sorted.Add(pairs[(int)(keys[i] & 0xFFFFFF)]);
        _sortScratch = pairs;
        pairs = sorted;
    }

    private static bool IsPushed(Rigidbody2D? b) => b != null && b.BodyType == BodyType2D.Dynamic;

    /// <summary>
    /// Pushes overlapping solid circles apart along the line of their centres, in pair order:
    /// half each between two dynamic bodies, all of it onto a dynamic body against anything
    /// else. Velocities are left alone. The contacts of this step were found before the push.
    /// </summary>
    private void Separate()
    {
        SortByRank(ref _solids);
        for (int i = 0; i < _solids.Count; i++)
        {
            var p = _solids[i];
            var a = p.A;
            var b = p.B;
            var d = b.WorldCenter - a.WorldCenter;
            float dist = d.Length();
            float depth = a.WorldRadius + b.WorldRadius - dist;
            if (depth <= 0) continue;
            var normal = dist > 1e-6f ? d / dist : Vector2.UnitX;
            bool pa = IsPushed(a.StepBody), pb = IsPushed(b.StepBody);
            float share = pa && pb ? 0.5f : 1f;
            if (pa)
            {
                var delta = -normal * (depth * share);
                a.StepBody!.Position += delta;
                a.WorldCenter += delta;
            }
            if (pb)
            {
                var delta = normal * (depth * share);
                b.StepBody!.Position += delta;
                b.WorldCenter += delta;
            }
        }
    }

    /// <summary>Compares this step's overlaps with the contacts so far and lists the calls owed, in pair order.</summary>
    private void UpdateContacts()
    {
        _events.Clear();
        var old = _contacts;
        var now = _found;
        int i = 0, j = 0;
        while (i < old.Count || j < now.Count)
        {
            int cmp = i >= old.Count ? 1 : j >= now.Count ? -1 : old[i].CompareTo(now[j]);
            if (cmp < 0)
            {
                var ended = old[i++];
                if (ended.Entered) _events.Add(new ContactEvent { Pair = ended, Kind = ContactKind.Exit });
            }
            else if (cmp > 0)
            {
                _events.Add(new ContactEvent { Pair = now[j++], Kind = ContactKind.Enter });
            }
            else
            {
                var p = now[j];
                p.Entered = old[i].Entered;
                now[j] = p;
                _events.Add(new ContactEvent { Pair = p, Kind = p.Entered ? ContactKind.Stay : ContactKind.Enter });
                i++;
                j++;
            }
        }
        _contacts = now;
        _found = old;
    }

    private void DispatchContacts()
    {
        int count = _events.Count;
        for (int k = 0; k < count; k++)
        {
            var e = _events[k];
            var p = e.Pair;
            switch (e.Kind)
            {
                case ContactKind.Exit:
                    Deliver(p, ContactKind.Exit);
                    break;
                case ContactKind.Stay:
                    // A call before this one may have disabled either side; its Exit went out then.
                    if (p.IsCurrent) Deliver(p, ContactKind.Stay);
                    break;
                default:
                    if (!p.IsCurrent) break;
                    int at = IndexOfContact(p);
                    if (at < 0) break;
                    var c = _contacts[at];
                    c.Entered = true;
                    _contacts[at] = c;
                    Deliver(p, ContactKind.Enter);
                    if (p.IsCurrent) Deliver(p, ContactKind.Stay);
                    break;
            }
        }
        _events.Clear();
    }

    private int IndexOfContact(in ContactPair p)
    {
        int lo = 0, hi = _contacts.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int cmp = _contacts[mid].CompareTo(p);
            if (cmp == 0) return mid;
            if (cmp < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    /// <summary>Ends every contact of a collider leaving the simulation, with its Exit calls now.</summary>
    private void EndContactsOf(Collider2D c)
    {
        int start = _exits.Count;
        int w = 0;
        for (int r = 0; r < _contacts.Count; r++)
        {
            var p = _contacts[r];
            if (p.Involves(c))
            {
                if (p.Entered) _exits.Add(p);
            }
            else
            {
                _contacts[w++] = p;
            }
        }
        _contacts.RemoveRange(w, _contacts.Count - w);
        int end = _exits.Count;
        try
        {
            for (int k = start; k < end; k++) Deliver(_exits[k], ContactKind.Exit);
        }
        finally
        {
            _exits.RemoveRange(start, end - start);
        }
    }

    private static void Deliver(in ContactPair p, ContactKind kind)
    {
        DeliverTo(p.A, p.B, kind);
        DeliverTo(p.B, p.A, kind);
    }

    private static void DeliverTo(Collider2D self, Collider2D other, ContactKind kind)
    {
        var list = self.Object.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (component.IsDestroyed || component is not IContactListener listener) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.Enter: listener.OnContactEnter(other); break;
                    case ContactKind.Stay: listener.OnContactStay(other); break;
                    default: listener.OnContactExit(other); break;
                }
            }
            catch (Exception e)
            {
                string step = kind switch
                {
                    ContactKind.Enter => "contact enter",
                    ContactKind.Stay => "contact stay",
                    _ => "contact exit",
                };
                Faults.Report(e, World.StepName(component, step) + " with '" + other.Object.Name + "'");
            }
        }
    }
}
