using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

/// <summary>
/// Places the active children of its rectangle (those not ignoring layout), and reports the
/// size they need to its own parent's layout. Disabled, it leaves its children where they are
/// and reports nothing.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    public Padding Padding = new();
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    /// <summary>The children laid out (filled when the horizontal input is calculated).</summary>
    protected readonly List<RectTransform> RectChildren = new();

    private float _minW, _prefW, _flexW, _minH, _prefH, _flexH;
    internal readonly LayoutSignature SigH = new();
    internal readonly LayoutSignature SigV = new();

    internal bool InputChanged => SigH.Changed || SigV.Changed;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? throw new InvalidOperationException("Layout group '" + Name + "' has no RectTransform.");

    protected internal override void OnCreated()
    {
        if (GetComponent<RectTransform>() == null) Object.AddComponent<RectTransform>();
    }

    protected internal override void OnEnabled() => SetDirty();

    protected internal override void OnDisabled()
    {
        SigH.Reset();
        SigV.Reset();
        SetDirty();
    }

    /// <summary>Asks for this layout to be redone in the next layout phase.</summary>
    public void SetDirty()
    {
        var rt = GetComponent<RectTransform>();
        if (rt != null && Object.World != null) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        var children = Object.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].Object;
            if (!o.ActiveInHierarchy || o.IsDestroying()) continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt == null || LayoutUtility.IgnoresLayout(rt)) continue;
            RectChildren.Add(rt);
        }
        SigH.Begin();
        WriteSettings(SigH);
        SigH.Add(RectChildren.Count);
        for (int i = 0; i < RectChildren.Count; i++) SigH.Add(RectChildren[i].InstanceId);
        CalculateAxis(0, SigH);
        SigH.End();
    }

    public virtual void CalculateLayoutInputVertical()
    {
        SigV.Begin();
        WriteSettings(SigV);
        CalculateAxis(1, SigV);
        SigV.End();
    }

    /// <summary>Works out the totals along one axis (calling <see cref="SetLayoutInputForAxis"/>), writing what it read to the signature.</summary>
    private protected abstract void CalculateAxis(int axis, LayoutSignature sig);

    /// <summary>Adds the group's own settings to the signature.</summary>
    private protected virtual void WriteSettings(LayoutSignature sig)
    {
        var p = Padding;
        sig.Add(p?.Left ?? 0);
        sig.Add(p?.Right ?? 0);
        sig.Add(p?.Top ?? 0);
        sig.Add(p?.Bottom ?? 0);
        sig.Add((int)ChildAlignment);
    }

    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float MinWidth => _minW;
    public float PreferredWidth => _prefW;
    public float FlexibleWidth => _flexW;
    public float MinHeight => _minH;
    public float PreferredHeight => _prefH;
    public float FlexibleHeight => _flexH;
    public virtual int LayoutPriority => 0;

    protected float PaddingLeft => Padding?.Left ?? 0;
    protected float PaddingTop => Padding?.Top ?? 0;
    protected float PaddingAlong(int axis) => axis == 0 ? (Padding?.Horizontal ?? 0) : (Padding?.Vertical ?? 0);

    protected float TotalMin(int axis) => axis == 0 ? _minW : _minH;
    protected float TotalPreferred(int axis) => axis == 0 ? _prefW : _prefH;
    protected float TotalFlexible(int axis) => axis == 0 ? _flexW : _flexH;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            _minW = min;
            _prefW = preferred;
            _flexW = flexible;
        }
        else
        {
            _minH = min;
            _prefH = preferred;
            _flexH = flexible;
        }
    }

    /// <summary>0 start, 0.5 middle, 1 end of the axis (y counts from the top).</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size starts along an axis, from the left or top edge.</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        float required = requiredWithoutPadding + PaddingAlong(axis);
        float available = axis == 0 ? RectTransform.Width : RectTransform.Height;
        float surplus = available - required;
        return (axis == 0 ? PaddingLeft : PaddingTop) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Puts a child at <paramref name="pos"/> from the left (axis 0) or top (axis 1) edge, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        child.AnchorMin = new System.Numerics.Vector2(0, 1);
        child.AnchorMax = new System.Numerics.Vector2(0, 1);
        if (axis == 0)
        {
            child.SizeDelta.X = size;
            child.AnchoredPosition.X = pos + size * child.Pivot.X;
        }
        else
        {
            child.SizeDelta.Y = size;
            child.AnchoredPosition.Y = -pos - size * (1 - child.Pivot.Y);
        }
    }

    /// <summary>Puts a child at <paramref name="pos"/> keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos)
    {
        child.AnchorMin = new System.Numerics.Vector2(0, 1);
        child.AnchorMax = new System.Numerics.Vector2(0, 1);
        if (axis == 0) child.AnchoredPosition.X = pos + child.SizeDelta.X * child.Pivot.X;
        else child.AnchoredPosition.Y = -pos - child.SizeDelta.Y * (1 - child.Pivot.Y);
    }
}
