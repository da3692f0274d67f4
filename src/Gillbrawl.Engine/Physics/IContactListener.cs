namespace Gillbrawl.Engine.Physics;

/// <summary>
/// Contact calls for a component on a collider's object. A pair qualifies when the shapes
/// overlap, at least one is a trigger, their layers interact, at least one has a body and they
/// are not on the same body. Enter comes on the first step of an overlap, Stay on every step of
/// it (the first included), Exit on the step it ends or at once when either collider is
/// disabled, deactivated or destroyed. Calls reach every listener on the object, enabled or
/// not, in collider creation order of the pairs; each call is guarded.
/// </summary>
public interface IContactListener
{
    /// <summary>The first step of an overlap with <paramref name="other"/> (its Stay follows).</summary>
    void OnContactEnter(Collider2D other) { }

    /// <summary>Every step of an overlap with <paramref name="other"/>, the first included.</summary>
    void OnContactStay(Collider2D other) { }

    /// <summary>The overlap with <paramref name="other"/> ended, or one of the two colliders left the simulation.</summary>
    void OnContactExit(Collider2D other) { }
}
