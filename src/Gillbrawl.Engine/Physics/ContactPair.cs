namespace Gillbrawl.Engine.Physics;

/// <summary>
/// Two colliders that touch, A created before B. The stamps are the colliders' registration
/// stamps when the pair was found, so a record outliving a disable is recognised as stale.
/// </summary>
internal struct ContactPair : IComparable<ContactPair>
{
    public Collider2D A;
    public Collider2D B;
    public long SequenceA;
    public long SequenceB;
    public int StampA;
    public int StampB;

    /// <summary>Enter has been delivered, so a removal owes an Exit.</summary>
    public bool Entered;

    public ContactPair(Collider2D a, Collider2D b)
    {
        if (a.Sequence > b.Sequence) (a, b) = (b, a);
        A = a;
        B = b;
        SequenceA = a.Sequence;
        SequenceB = b.Sequence;
        StampA = a.Stamp;
        StampB = b.Stamp;
        Entered = false;
    }

    public readonly bool IsCurrent => A.Stamp == StampA && B.Stamp == StampB;

    public readonly bool Involves(Collider2D c) => ReferenceEquals(A, c) || ReferenceEquals(B, c);

    public readonly int CompareTo(ContactPair other)
    {
        int c = SequenceA.CompareTo(other.SequenceA);
        return c != 0 ? c : SequenceB.CompareTo(other.SequenceB);
    }
}
