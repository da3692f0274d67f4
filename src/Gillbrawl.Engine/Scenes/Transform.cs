using System.Numerics;

namespace Gillbrawl.Engine.Scenes;

/// <summary>
/// Place of a scene object: local position (z is depth, smaller is nearer the viewer), z
/// rotation in degrees, local scale (a negative x or y mirrors the drawing), a parent and
/// ordered children. World values are cached and recomputed when a local value up the chain
/// changes.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();

    private bool _dirty = true;
    private Matrix3x2 _world;
    private float _worldZ;
    private float _worldRotation;
    private Vector3 _lossyScale;

    internal Transform(SceneObject owner) => Object = owner;

    /// <summary>The scene object this transform places.</summary>
    public SceneObject Object { get; }

    public Transform? Parent => _parent;

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    /// <summary>The children in sibling order (do not modify).</summary>
    public IReadOnlyList<Transform> Children => ChildList;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Local z rotation in degrees.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>World position (x, y, and z as the sum of depths up the chain).</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return new Vector3(_world.M31, _world.M32, _worldZ);
        }
        set
        {
            if (_parent == null)
            {
                LocalPosition = value;
                return;
            }
            _parent.Refresh();
            Matrix3x2.Invert(_parent._world, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(p.X, p.Y, value.Z - _parent._worldZ);
        }
    }

    /// <summary>World z rotation in degrees (the sum of rotations up the chain).</summary>
    public float Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : value - _parent.Rotation;
    }

    /// <summary>World scale as the product of scales up the chain.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    /// <summary>Unit x axis of the world rotation; a mirroring scale does not flip it.</summary>
    public Vector3 Right
    {
        get
        {
            float r = Rotation * (MathF.PI / 180f);
            return new Vector3(MathF.Cos(r), MathF.Sin(r), 0);
        }
    }

    /// <summary>Unit y axis of the world rotation; a mirroring scale does not flip it.</summary>
    public Vector3 Up
    {
        get
        {
            float r = Rotation * (MathF.PI / 180f);
            return new Vector3(-MathF.Sin(r), MathF.Cos(r), 0);
        }
    }

    /// <summary>Local-to-world matrix of the x-y plane.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        var p = Vector2.Transform(new Vector2(local.X, local.Y), _world);
        return new Vector3(p.X, p.Y, _worldZ + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        Matrix3x2.Invert(_world, out var inv);
        var p = Vector2.Transform(new Vector2(world.X, world.Y), inv);
        return new Vector3(p.X, p.Y, world.Z - _worldZ);
    }

    /// <summary>Rotates a direction by the world rotation (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local)
    {
        float r = Rotation * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(local.X * c - local.Y * s, local.X * s + local.Y * c, local.Z);
    }

    public void Translate(Vector3 by) => Position += by;

    public int SiblingIndex
    {
        get
        {
            if (_parent != null) return _parent.ChildList.IndexOf(this);
            return Object.Scene?.RootList.IndexOf(Object) ?? 0;
        }
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            var list = _parent.ChildList;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else if (Object.Scene != null)
        {
            var list = Object.Scene.RootList;
            list.Remove(Object);
            list.Insert(Math.Clamp(index, 0, list.Count), Object);
        }
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a descendant by a path "a/b/c"; null when none.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var c in current.ChildList)
            {
                if (part.SequenceEqual(c.Object.Name))
                {
                    next = c;
                    break;
                }
            }
            if (next == null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: to the roots of its scene).
    /// With <paramref name="keepWorld"/> the world position, rotation and scale stay; otherwise
    /// the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true) => Object.Reparent(parent, keepWorld);

    internal void AttachTo(Transform? parent, bool keepWorld)
    {
        Vector3 pos = default, scale = default;
        float rot = 0;
        if (keepWorld)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }
        _parent?.ChildList.Remove(this);
        _parent = parent;
        parent?.ChildList.Add(this);
        MarkDirty();
        if (keepWorld)
        {
            if (parent == null)
            {
                _localScale = scale;
            }
            else
            {
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
            MarkDirty();
            Rotation = rot;
            Position = pos;
        }
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        foreach (var c in ChildList) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Scale, then rotate, then translate (row vectors), written out: physics and drawing
        // refresh many transforms a step, and the two general products cost a third of that.
        var (sin, cos) = MathF.SinCos(_localRotation * (MathF.PI / 180f));
        float sx = _localScale.X, sy = _localScale.Y;
        var local = new Matrix3x2(sx * cos, sx * sin, -sy * sin, sy * cos, _localPosition.X, _localPosition.Y);
        if (_parent == null)
        {
            _world = local;
            _worldZ = _localPosition.Z;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _world = local * _parent._world;
            _worldZ = _parent._worldZ + _localPosition.Z;
            _worldRotation = _parent._worldRotation + _localRotation;
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _dirty = false;
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}
