namespace Gillbrawl.Engine.Physics;

/// <summary>Shape of a collider, ordered so pair tests only handle (lower, higher) kinds.</summary>
internal enum ShapeKind
{
    Circle,
    Box,
    Capsule,
}
