using System.Numerics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A collider takes part in contacts and queries while it is active
/// and enabled; its layer is its object's layer. It belongs to the nearest active and enabled
/// <see cref="Rigidbody2D"/> on its object or an ancestor (none: it is scenery). Contact calls
/// go to the <see cref="IContactListener"/> components of the collider's own object.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>A trigger reports contacts and never pushes; solid circles of bodies are pushed apart.</summary>
    public bool IsTrigger;

    /// <summary>Centre of the shape in the object's local frame (scaled, rotated and mirrored with it).</summary>
    public Vector2 Offset;

    private protected Collider2D() { }

    internal abstract ShapeKind Kind { get; }

    // World shape, refreshed by the physics system before every use.
    internal Vector2 WorldCenter;
    internal float WorldRadius;
    internal Vector2 AxisX = Vector2.UnitX;
    internal Vector2 AxisY = Vector2.UnitY;
    internal Vector2 HalfSize;
    internal Vector2 SegmentStart;
    internal Vector2 SegmentEnd;
    internal float MinX, MinY, MaxX, MaxY;

    /// <summary>The body found for this step (pair rules and separation read it).</summary>
    internal Rigidbody2D? StepBody;

    /// <summary>Odd while registered; changes on every registration and removal, so stale contact records are recognised.</summary>
    internal int Stamp;

    internal PhysicsSystem? System;

    /// <summary>Index among the registered colliders in creation order, set at each step.</summary>
    internal int Rank;

    /// <summary>The layer index of the collider's object.</summary>
    public int Layer => Object.Layer;

    /// <summary>The nearest active and enabled body on this object or an ancestor; null when there is none.</summary>
    public Rigidbody2D? AttachedBody => FindBody();

    /// <summary>Whether the world point lies inside the shape (edges included), as the transforms stand now.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        UpdateShape();
        return Geometry2D.Contains(this, point);
    }

    internal Rigidbody2D? FindBody()
    {
        for (var o = Object; o != null; o = o.Parent)
        {
            var list = o.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody2D rb && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>Recomputes the world shape and its bounds from the transform.</summary>
    internal abstract void UpdateShape();

    /// <summary>Centre, unit axes and half extents of a local rectangle under the object's world matrix.</summary>
    private protected void UpdateFrame(Vector2 size)
    {
        var m = Transform.WorldMatrix;
        WorldCenter = Vector2.Transform(Offset, m);
        var ux = new Vector2(m.M11, m.M12);
        var uy = new Vector2(m.M21, m.M22);
        float lx = ux.Length(), ly = uy.Length();
        AxisX = lx > 1e-12f ? ux / lx : Vector2.UnitX;
        // A mirroring scale flips the image of y; the box is symmetric, so keep a right-handed frame.
        AxisY = new Vector2(-AxisX.Y, AxisX.X);
        HalfSize = new Vector2(MathF.Abs(size.X) * 0.5f * lx, MathF.Abs(size.Y) * 0.5f * ly);
    }

    private protected void BoundsFromFrame()
    {
        float ex = MathF.Abs(AxisX.X) * HalfSize.X + MathF.Abs(AxisY.X) * HalfSize.Y;
        float ey = MathF.Abs(AxisX.Y) * HalfSize.X + MathF.Abs(AxisY.Y) * HalfSize.Y;
        MinX = WorldCenter.X - ex;
        MaxX = WorldCenter.X + ex;
        MinY = WorldCenter.Y - ey;
        MaxY = WorldCenter.Y + ey;
    }

    protected internal override void OnEnabled()
    {
        System = World.GetSystem<PhysicsSystem>();
        System?.Register(this);
    }

    protected internal override void OnDisabled()
    {
        System?.Unregister(this);
    }
}
