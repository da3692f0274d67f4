/*
 * Turns the mouse state into widget events, once per frame from BeginFrame, which must collect the
 * canvases first because the raycast walks them. RoutePointer finds the graphic under the pointer,
 * updates hover, then handles press, hold, release and wheel in that order. All steps share one
 * PointerEventData, whose targets are chosen at the press and kept until the release. Handlers are
 * looked up from the hit object towards its ancestors, and an exception in one is reported without
 * stopping the routing.
 */
using System.Numerics;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

public sealed partial class UISystem
{
    private readonly PointerEventData _pointer = new();
    private readonly List<SceneObject> _hoverChain = new();
    private readonly List<SceneObject> _newChain = new();
    private Vector2 _lastPointer;
    private bool _havePointer;
    private SceneObject? _selected;

    /// <summary>Screen pixels the pointer must move before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The mouse pointer's state (pointer 0).</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>True when the pointer is over a raycast-target graphic (the game should not also act on the press).</summary>
    public bool IsPointerOverUI => _pointer.Hit != null;

    /// <summary>The selected object (an input field being edited, the last pressed selectable).</summary>
    public SceneObject? Selected => _selected.IsAlive() ? _selected : null;

    /// <summary>Selects an object (or nothing): the old selection is told first.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (!obj.IsAlive()) obj = null;
        var old = _selected.IsAlive() ? _selected : null;
        if (ReferenceEquals(old, obj)) return;
        // Stored before either callback runs, so a handler that reads Selected already sees the
        // new object.
        _selected = obj;
        if (old != null) SendDeselect(old);
        if (obj != null) SendSelect(obj);
    }

    private void RoutePointer()
    {
        var ev = _pointer;
        var pos = _input.PointerPosition;
        // The first frame has no earlier position, so its movement is zero rather than a jump from
        // the origin.
        var delta = _havePointer ? pos - _lastPointer : Vector2.Zero;
        _lastPointer = pos;
        _havePointer = true;
        ev.Position = pos;
        ev.Delta = delta;
        ev.ScrollDelta = _input.Wheel;

        var hit = RaycastAt(pos);
        ev.Hit = hit;
        var over = hit?.Object;
        UpdateHover(over);

        // Press comes before release, so a button that went down and is already up again in this
        // frame still gets both events and can click.
        if (_input.GetMouseButtonDown(0)) PointerDown(over);

        if (ev.IsPressed && _input.GetMouseButton(0)) PointerHeld(delta);

        if (ev.IsPressed && !_input.GetMouseButton(0)) PointerUp(over);

        if (ev.ScrollDelta != 0)
        {
            var scroll = FindHandler<IScrollHandler>(over);
            if (scroll != null) Call(scroll, static (h, e) => h.OnScroll(e), "scroll");
        }
    }

    private void PointerDown(SceneObject? over)
    {
        var ev = _pointer;
        ev.IsPressed = true;
        ev.IsDragging = false;
        ev.PressPosition = ev.Position;
        ev.EligibleForClick = true;
        var down = FindHandler<IPointerDownHandler>(over);
        var click = FindHandler<IPointerClickHandler>(over);
        // A widget that handles only clicks still becomes the press target. Each target is found
        // on its own, so a button inside a list can take the press while the list takes the drag.
        ev.PressTarget = (Component?)down ?? (Component?)click;
        ev.ClickTarget = (Component?)click;
        ev.DragTarget = (Component?)FindHandler<IDragHandler>(over);

        // Pressing where no select handler is found passes null, which clears the selection.
        var select = FindHandler<ISelectHandler>(over);
        SetSelected(((Component?)select)?.Object);

        if (down != null) Call(down, static (h, e) => h.OnPointerDown(e), "pointer down");
    }

    private void PointerHeld(Vector2 delta)
    {
        var ev = _pointer;
        var drag = ev.DragTarget;
        if (drag == null) return;
        // A target destroyed or disabled while held is dropped, so it gets no further drag and no
        // end drag at release.
        if (!drag.IsAlive() || !drag.IsActiveAndEnabled)
        {
            ev.DragTarget = null;
            return;
        }
        if (!ev.IsDragging)
        {
            // A drag begins only on a frame with movement. With the default threshold of 10, a
            // press at (100, 100) stays a press at (106, 107), about 9.2 pixels away, and becomes
            // a drag at (106, 108), exactly 10 away.
            if (delta == Vector2.Zero) return;
            bool threshold = ((IDragHandler)drag).UseDragThreshold;
            if (threshold && Vector2.Distance(ev.Position, ev.PressPosition) < DragThreshold) return;
            ev.IsDragging = true;
            if (drag is IBeginDragHandler begin) Call(begin, static (h, e) => h.OnBeginDrag(e), "begin drag");
            var press = ev.PressTarget;
            if (press != null && !ReferenceEquals(press, drag))
            {
                // Dragging a list by one of its buttons releases the button without a click.
                if (press is IPointerUpHandler up && press.IsAlive()) Call(up, static (h, e) => h.OnPointerUp(e), "pointer up");
                // Cleared so that PointerUp does not send a second pointer up to the same
                // component.
                ev.PressTarget = null;
                ev.EligibleForClick = false;
            }
        }
        if (ev.DragTarget is IDragHandler d) Call(d, static (h, e) => h.OnDrag(e), "drag");
    }

    private void PointerUp(SceneObject? over)
    {
        var ev = _pointer;
        ev.IsPressed = false;
        var press = ev.PressTarget;
        if (press is IPointerUpHandler up && press.IsAlive()) Call(up, static (h, e) => h.OnPointerUp(e), "pointer up");
        var click = ev.ClickTarget;
        // The release must lead to the same click handler as the press. Pressing a button's label
        // and releasing on its icon still clicks; releasing on another button does not.
        if (ev.EligibleForClick && click.IsAlive() && click.IsActiveAndEnabled
            && ReferenceEquals(FindHandler<IPointerClickHandler>(over), click))
            Call((IPointerClickHandler)click, static (h, e) => h.OnPointerClick(e), "click");
        if (ev.IsDragging && ev.DragTarget is IEndDragHandler end && ev.DragTarget.IsAlive())
            Call(end, static (h, e) => h.OnEndDrag(e), "end drag");
        // The targets are reset only after the callbacks, which can still read them from the
        // event.
        ev.IsDragging = false;
        ev.PressTarget = null;
        ev.ClickTarget = null;
        ev.DragTarget = null;
        ev.EligibleForClick = false;
    }

    private void UpdateHover(SceneObject? over)
    {
        _newChain.Clear();
        // Runs from the hit object up to its topmost ancestor. Moving from button A to button B in
        // the same panel gives A an exit and B an enter; the panel is in both chains and hears
        // nothing.
        for (var o = over; o != null; o = o.Parent) _newChain.Add(o);
        for (int i = 0; i < _hoverChain.Count; i++)
        {
            var o = _hoverChain[i];
            if (_newChain.Contains(o) || !o.IsAlive()) continue;
            var comps = o.ComponentList;
            // Being alive is enough here, unlike for enter, so a component disabled while hovered
            // still gets its exit.
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is IPointerExitHandler h && comps[k].IsAlive()) Call(h, static (x, e) => x.OnPointerExit(e), "pointer exit");
        }
        // Walked backwards so that ancestors are entered before their children; exits above run
        // from the child outwards.
        for (int i = _newChain.Count - 1; i >= 0; i--)
        {
            var o = _newChain[i];
            if (_hoverChain.Contains(o)) continue;
            var comps = o.ComponentList;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is IPointerEnterHandler h && comps[k].IsActiveAndEnabled) Call(h, static (x, e) => x.OnPointerEnter(e), "pointer enter");
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(_newChain);
    }

    /// <summary>The first enabled component implementing T on the object or its nearest ancestor that has one.</summary>
    private static T? FindHandler<T>(SceneObject? o) where T : class
    {
        for (; o != null; o = o.Parent)
        {
            var comps = o.ComponentList;
            // On one object the component order decides; a disabled handler is passed over and the
            // search goes on upwards.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && comps[i].IsActiveAndEnabled) return t;
        }
        return null;
    }

    private void SendSelect(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ISelectHandler h || !comps[i].IsActiveAndEnabled) continue;
            try { h.OnSelect(); }
            catch (Exception e) { Faults.Report(e, World.StepName(comps[i], "select")); }
        }
    }

    private void SendDeselect(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            // Disabled components are told too, so one switched off while selected can still end
            // its selected state.
            if (comps[i] is not IDeselectHandler h || !comps[i].IsAlive()) continue;
            try { h.OnDeselect(); }
            catch (Exception e) { Faults.Report(e, World.StepName(comps[i], "deselect")); }
        }
    }

    /// <summary>
    /// Callers pass static lambdas, which capture nothing, so routing an event creates no closure.
    /// </summary>
    private void Call<T>(T handler, Action<T, PointerEventData> call, string what) where T : class
    {
        try
        {
            call(handler, _pointer);
        }
        catch (Exception e)
        {
            Faults.Report(e, handler is Component c ? World.StepName(c, "UI " + what) : "UI " + what);
        }
    }
}
