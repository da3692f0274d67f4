using System.Numerics;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers optional),
/// shown by a fill rectangle and a handle, set by pressing or dragging along it. Setting
/// <see cref="Value"/> raises <see cref="onValueChanged"/> only when the value changes (the
/// options screen pushes saved volumes into the mixer this way).
/// </summary>
public class Slider : Selectable, IDragHandler
{
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start to the value (or, when its image is filled, filled by the value).</summary>
    public RectTransform? FillRect;

    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect;

    public EventList<float> onValueChanged = new();

    [Serialized] private float _value;

    public float Value
    {
        get => ClampValue(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get
        {
            float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
            if (hi - lo <= 0) return 0;
            float t = (Value - MinValue) / (MaxValue - MinValue);
            return Math.Clamp(t, 0f, 1f);
        }
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
    }

    /// <summary>Sets the value without raising the event.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private float ClampValue(float v)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float value, bool notify)
    {
        float old = Value;
        float v = ClampValue(value);
        _value = v;
        UpdateVisuals();
        if (v != old && notify) onValueChanged.Invoke(v);
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    protected internal override void OnFrame()
    {
        base.OnFrame();
        UpdateVisuals();
    }

    /// <summary>Moves the fill and the handle to the current value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        bool rev = Reversed;
        if (FillRect.IsAlive())
        {
            var img = FillRect.GetComponent<Image>();
            if (img != null && img.Type == ImageType.Filled)
            {
                img.FillAmount = n;
            }
            else
            {
                var min = FillRect.AnchorMin;
                var max = FillRect.AnchorMax;
                SetAxis(ref min, axis, rev ? 1 - n : 0);
                SetAxis(ref max, axis, rev ? 1 : n);
                FillRect.AnchorMin = min;
                FillRect.AnchorMax = max;
            }
        }
        if (HandleRect.IsAlive())
        {
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            SetAxis(ref min, axis, rev ? 1 - n : n);
            SetAxis(ref max, axis, rev ? 1 - n : n);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable) SetFromPointer(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable) SetFromPointer(e);
    }

    bool IDragHandler.UseDragThreshold => false;

    private void SetFromPointer(PointerEventData e)
    {
        // The handle's and the fill's parents are the area the value runs over.
        var area = HandleRect.IsAlive() ? HandleRect.Parent : FillRect.IsAlive() ? FillRect.Parent : null;
        area ??= GetComponent<RectTransform>();
        if (area == null || !area.ScreenToLocal(e.Position, out var local)) return;
        var r = area.Rect;
        float t = Axis == 0 ? (r.Width > 0 ? (local.X - r.X) / r.Width : 0) : (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0);
        t = Math.Clamp(t, 0f, 1f);
        if (Reversed) t = 1 - t;
        NormalizedValue = t;
    }
}
