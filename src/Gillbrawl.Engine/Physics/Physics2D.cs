using System.Numerics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Physics;

/// <summary>Physics queries of a world, for components (<c>Physics2D.OverlapCircle(World, ...)</c>).</summary>
public static class Physics2D
{
    /// <summary>The world's physics system; a world without one is a set-up fault and throws.</summary>
    public static PhysicsSystem Of(World world) =>
        world.GetSystem<PhysicsSystem>() ?? throw new InvalidOperationException("This world has no physics system; worlds made by an engine host have one.");

    /// <inheritdoc cref="PhysicsSystem.OverlapCircle(Vector2, float, int, List{Collider2D})"/>
    public static int OverlapCircle(World world, Vector2 center, float radius, int layerMask, List<Collider2D> results)
        => Of(world).OverlapCircle(center, radius, layerMask, results);

    /// <inheritdoc cref="PhysicsSystem.OverlapCircle(Vector2, float, List{Collider2D})"/>
    public static int OverlapCircle(World world, Vector2 center, float radius, List<Collider2D> results)
        => Of(world).OverlapCircle(center, radius, -1, results);

    /// <inheritdoc cref="PhysicsSystem.OverlapPoint(Vector2, int, List{Collider2D})"/>
    public static int OverlapPoint(World world, Vector2 point, int layerMask, List<Collider2D> results)
        => Of(world).OverlapPoint(point, layerMask, results);

    /// <inheritdoc cref="PhysicsSystem.OverlapPoint(Vector2, int)"/>
    public static Collider2D? OverlapPoint(World world, Vector2 point, int layerMask = -1) => Of(world).OverlapPoint(point, layerMask);

    /// <inheritdoc cref="PhysicsSystem.Raycast(Vector2, Vector2, float, int, out RaycastHit2D)"/>
    public static bool Raycast(World world, Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit2D hit)
        => Of(world).Raycast(origin, direction, distance, layerMask, out hit);
}
