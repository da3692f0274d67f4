/*
 * Lets the user pick one of several texts from a pop-up list. A click toggles between Show and
 * Hide; Show puts a blocker and then the list under the root canvas, and each item's listener
 * calls Choose, which sets Value and closes the list again. The _list and _blocker fields hold
 * those objects from Show until Hide, which also runs on disable and destroy. Option texts are
 * either put into Options directly or read from a string table by ReadOptionTexts, whose language
 * subscription starts in OnEnabled and lasts until OnDestroyed.
 */
using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;

namespace Gillbrawl.Engine.UI;

/// <summary>
/// A choice among option texts: <see cref="Value"/> is the selected index, shown in
/// <see cref="CaptionText"/>. A click opens a pop-up list on top of the canvas (from the
/// designer's <see cref="Template"/>, or a plain generated list) with a blocker beneath it that
/// closes it. Setting <see cref="Value"/> raises <see cref="onValueChanged"/> only when it
/// changes; an index outside the options changes nothing and raises nothing.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public List<string> Options = new();
    public Text? CaptionText;

    /// <summary>The designer's list (kept inactive); its first toggle or button is the item, repeated per option.</summary>
    public RectTransform? Template;

    /// <summary>The label inside the template's item.</summary>
    public Text? ItemText;

    public EventList<int> onValueChanged = new();

    /// <summary>
    /// When set with <see cref="OptionKeys"/>: the option texts are the entries of these keys in this
    /// string table, read when the dropdown is enabled and again at every change of language.
    /// </summary>
    public string OptionsTable = "";

    /// <summary>One key per option, in option order (with <see cref="OptionsTable"/>).</summary>
    public List<string> OptionKeys = new();

    /// <summary>
    /// Once this is set the language handler is subscribed too, which is how OnEnabled avoids
    /// subscribing a second time.
    /// </summary>
    private StringTables? _strings;
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was subscribed.
    /// </summary>
    private Action<LocaleInfo>? _onLocale;

    // The look of a generated list (no template).
    public FontAsset? ListFont;
    public float ItemHeight = 56f;
    public float TextSize = 28f;
    public float MaxListHeight = 420f;
    public Color ListColor = new(0.22f, 0.13f, 0.09f, 0.97f);
    public Color ItemColor = new(0.42f, 0.25f, 0.15f, 1f);
    public Color SelectedItemColor = new(0.85f, 0.5f, 0.18f, 1f);
    public Color ItemTextColor = new(1f, 0.94f, 0.84f, 1f);

    /// <summary>
    /// May lie outside Options, for instance after ReadOptionTexts has shortened the list; the
    /// caption is then empty.
    /// </summary>
    [Serialized] private int _value;

    /// <summary>
    /// Both objects are children of the root canvas, not of this dropdown, so Hide has to destroy
    /// them explicitly.
    /// </summary>
    private SceneObject? _list;
    private SceneObject? _blocker;

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Selects without raising the event (still ignoring indexes outside the options).</summary>
    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    private void Set(int value, bool notify)
    {
        if (Options == null || value < 0 || value >= Options.Count) return;
        // Setting the same index raises no event but still rewrites the caption, since the
        // option's text may have changed.
        if (value == _value)
        {
            RefreshShownValue();
            return;
        }
        // The index and caption are updated before the event, so listeners already see the new
        // selection.
        _value = value;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(value);
    }

    /// <summary>True while the pop-up list is open.</summary>
    public bool IsExpanded => _list.IsAlive() && !_list.IsDestroying();

    /// <summary>The pop-up list while open (for tests and styling).</summary>
    public SceneObject? ListObject => IsExpanded ? _list : null;

    /// <summary>Shows the selected option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        if (!CaptionText.IsAlive()) return;
        CaptionText.Content = Options != null && _value >= 0 && _value < Options.Count ? Options[_value] ?? "" : "";
    }

    /// <summary>
    /// Empties the options and returns to index 0 without raising the event; the caption becomes
    /// empty.
    /// </summary>
    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>
    /// Appends to the existing options and keeps the index, so after ClearOptions the first added
    /// text appears in the caption.
    /// </summary>
    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (UsesTable && _strings == null)
        {
            _strings = World.GetSystem<StringTables>();
            if (_strings != null)
            {
                _onLocale ??= _ => ReadOptionTexts();
                _strings.SelectedLocaleChanged += _onLocale;
            }
        }
        ReadOptionTexts();
        RefreshShownValue();
    }

    /// <summary>
    /// Closes the list as well, because it hangs under the canvas and would otherwise stay open
    /// without its dropdown.
    /// </summary>
    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    protected internal override void OnDestroyed()
    {
        Hide();
        // Unsubscribing here keeps the string tables from calling into a destroyed dropdown.
        if (_strings != null && _onLocale != null) _strings.SelectedLocaleChanged -= _onLocale;
        _strings = null;
    }

    private bool UsesTable => !string.IsNullOrEmpty(OptionsTable) && OptionKeys != null && OptionKeys.Count > 0;

    /// <summary>Re-reads the option texts from the string table (when the dropdown names one); the selection stays.</summary>
    public void ReadOptionTexts()
    {
        if (!UsesTable || _strings == null) return;
        Options ??= new List<string>();
        // Overwrites in place, appends what is lacking and then trims the rest: with 3 keys and 5
        // old options, three are replaced and two removed; with 2 old options, the third is added.
        for (int i = 0; i < OptionKeys.Count; i++)
        {
            var text = _strings.Lookup(OptionsTable, OptionKeys[i] ?? "");
            if (i < Options.Count) Options[i] = text;
            else Options.Add(text);
        }
        if (Options.Count > OptionKeys.Count) Options.RemoveRange(OptionKeys.Count, Options.Count - OptionKeys.Count);
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Closes the pop-up list.</summary>
    public void Hide()
    {
        var world = Object.World;
        if (world == null) return;
        if (_list.IsAlive()) world.Destroy(_list);
        if (_blocker.IsAlive()) world.Destroy(_blocker);
        _list = null;
        _blocker = null;
    }

    /// <summary>Opens the pop-up list over everything else in the canvas.</summary>
    public void Show()
    {
        // An open list, an inactive dropdown or an empty option list leaves everything as it is.
        if (IsExpanded || !IsActiveAndEnabled || Options == null || Options.Count == 0) return;
        var self = GetComponent<RectTransform>();
        var canvas = self?.RootCanvas;
        if (self == null || canvas == null) return;
        var world = World;
        var canvasRt = canvas.RectTransform;

        // The blocker is created before the list so that it lies beneath the list but above the
        // rest of the canvas.
        _blocker = world.Create("Dropdown Blocker", canvasRt.Transform);
        _blocker.AddComponent<RectTransform>().Stretch();
        var sheet = _blocker.AddComponent<Image>();
        // Invisible, yet it still takes presses, because a graphic's raycast target works
        // regardless of its transparency.
        sheet.Color = Color.Clear;
        _blocker.AddComponent<DropdownBlocker>().Owner = this;

        if (Template.IsAlive()) _list = BuildFromTemplate(world, canvasRt);
        else _list = BuildGenerated(world, canvasRt, self);
    }

    /// <summary>Places a list rectangle under the canvas so that it covers a screen box.</summary>
    private static void PlaceOnCanvas(RectTransform list, RectTransform canvasRt, RectF screen)
    {
        // The scale is pixels per canvas unit, so sizes are divided by it: 300 pixels at scale 1.5
        // become 200 units. The absolute value keeps the size positive under a mirrored scale.
        var s = canvasRt.ScreenScale;
        canvasRt.ScreenToLocal(new Vector2(screen.X, screen.Y), out var topLeft);
        var r = canvasRt.Rect;
        list.Place(Vector2.Zero, new Vector2(0, 1), new Vector2(topLeft.X - r.X, topLeft.Y - r.Y),
            new Vector2(screen.Width / MathF.Abs(s.X), screen.Height / MathF.Abs(s.Y)));
    }

    /// <summary>
    /// Builds a plain scrolling list that starts at the dropdown's bottom edge and has its width: a
    /// masked frame, a content rectangle that grows with its rows, and one button per option.
    /// </summary>
    private SceneObject BuildGenerated(World world, RectTransform canvasRt, RectTransform self)
    {
        var box = self.ScreenRect;
        var s = canvasRt.ScreenScale;
        float pad = 6f;
        // In canvas units: with the defaults, 3 options give 3 × 56 + 12 = 180, while 10 would
        // give 572 and are capped at 420, leaving the rest to scrolling.
        float height = MathF.Min(Options.Count * ItemHeight + pad * 2, MaxListHeight);
        var list = world.Create("Dropdown List", canvasRt.Transform);
        var listRt = list.AddComponent<RectTransform>();
        // The height is turned into pixels here because PlaceOnCanvas expects a screen box and
        // divides by the scale again.
        PlaceOnCanvas(listRt, canvasRt, new RectF(box.X, box.Bottom, box.Width, height * MathF.Abs(s.Y)));
        list.AddComponent<Image>().Color = ListColor;
        list.AddComponent<RectMask>();
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Horizontal = false;

        var content = world.Create("Content", list.Transform);
        var contentRt = content.AddComponent<RectTransform>();
        // Stretched across the list's width and hung from its top edge, so that added height
        // extends the content downwards.
        contentRt.AnchorMin = new Vector2(0, 1);
        contentRt.AnchorMax = new Vector2(1, 1);
        contentRt.Pivot = new Vector2(0.5f, 1);
        contentRt.SizeDelta = new Vector2(0, height);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(pad, pad, pad, pad);
        group.Spacing = 2;
        group.ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = contentRt;

        for (int i = 0; i < Options.Count; i++)
        {
            var item = world.Create("Item " + i, content.Transform);
            item.AddComponent<RectTransform>();
            var bg = item.AddComponent<Image>();
            bg.Color = i == _value ? SelectedItemColor : ItemColor;
            // Two units less than ItemHeight leave room for the group's spacing, so a row and its
            // gap together take ItemHeight.
            item.AddComponent<LayoutElement>().PreferredHeight = ItemHeight - 2;
            var button = item.AddComponent<Button>();
            // Each listener needs its own copy; capturing the loop variable would give every
            // button the final value, Options.Count, which Set ignores.
            int index = i;
            button.onClick.AddListener(() => Choose(index));
            var label = world.Create("Label", item.Transform);
            var labelRt = label.AddComponent<RectTransform>();
            labelRt.Stretch();
            labelRt.SizeDelta = new Vector2(-24, 0);
            var text = label.AddComponent<Text>();
            text.Content = Options[i] ?? "";
            text.Font = ListFont ?? CaptionText?.Font;
            text.Size = TextSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Wrap = false;
        }
        LayoutRebuilder.ForceRebuild(contentRt);
        return list;
    }

    /// <summary>
    /// Clones the designer's list, places the clone where the template would appear and repeats its
    /// item for each option. Show calls this only while Template is alive.
    /// </summary>
    private SceneObject BuildFromTemplate(World world, RectTransform canvasRt)
    {
        var template = Template!;
        var origItem = (Component?)template.Object.GetComponentInChildren<Toggle>(true) ?? template.Object.GetComponentInChildren<Button>(true);
        // ItemText belongs to the template and not to the clone, so its place is kept as a path of
        // names that can be followed inside each copied item.
        string? labelPath = origItem != null && ItemText.IsAlive() ? RelativePath(origItem.Object, ItemText.Object) : null;

        var parent = template.Object.Parent?.Transform;
        // The clone first goes under the template's own parent so that its screen box follows the
        // designer's anchors; only then is it moved to the canvas and put back over that box.
        var list = world.Instantiate(template.Object, parent);
        list.Name = "Dropdown List";
        list.SetActive(true);
        var listRt = list.GetComponent<RectTransform>()!;
        var box = listRt.ScreenRect;
        list.Transform.SetParent(canvasRt.Transform, keepWorld: false);
        PlaceOnCanvas(listRt, canvasRt, box);

        var item = (Component?)list.GetComponentInChildren<Toggle>(true) ?? list.GetComponentInChildren<Button>(true);
        // Without a toggle or button there is nothing to repeat, so the clone is shown as
        // designed.
        if (item == null) return list;
        var itemObj = item.Object;
        var itemParent = itemObj.Parent!.Transform;
        var itemRt = itemObj.GetComponent<RectTransform>();
        float step = itemRt?.Height ?? ItemHeight;
        // When a layout group arranges the items, the manual positions and content height below
        // are left out.
        bool laidOut = LayoutRebuilder.HasEnabledGroup(itemParent.Object.GetComponent<RectTransform>() ?? listRt);
        for (int i = 0; i < Options.Count; i++)
        {
            // The first option reuses the clone's own item and the others are copies of it, made
            // after it was filled in, so name, text and toggle state are written anew for each
            // row.
            var obj = i == 0 ? itemObj : world.Instantiate(itemObj, itemParent);
            obj.Name = "Item " + i;
            obj.SetActive(true);
            var rt = obj.GetComponent<RectTransform>();
            // Each row sits one step below the previous: with a step of 40, the third is 80 below
            // the first. Row 0 moves by zero, so the reference position stays fixed.
            if (rt != null && itemRt != null && !laidOut)
                rt.AnchoredPosition = new Vector2(itemRt.AnchoredPosition.X, itemRt.AnchoredPosition.Y - step * i);
            // Without a path the first text in the item is used; an empty path means that the item
            // itself carries the label.
            var label = labelPath == null ? obj.GetComponentInChildren<Text>(true) : labelPath.Length == 0 ? obj.GetComponent<Text>() : obj.Transform.Find(labelPath)?.Object.GetComponent<Text>();
            if (label != null) label.Content = Options[i] ?? "";
            int index = i;
            var toggle = obj.GetComponent<Toggle>();
            if (toggle != null)
            {
                // Marking the current option must not raise the toggle's change event.
                toggle.SetIsOnWithoutNotify(i == _value);
                // The toggle's new state is ignored, so pressing the already selected item also
                // closes the list, and Set raises no event for it.
                toggle.onValueChanged.AddListener(_ => Choose(index));
            }
            else
            {
                obj.GetComponent<Button>()?.onClick.AddListener(() => Choose(index));
            }
        }
        // Makes the content tall enough for all rows, unless a group arranges it or it is the list
        // itself, whose size was set by PlaceOnCanvas.
        var content = itemParent.Object.GetComponent<RectTransform>();
        if (content != null && !laidOut && content != listRt)
            content.SetSizeWithCurrentAnchors(1, step * Options.Count);
        return list;
    }

    /// <summary>
    /// Walks up from the target and joins the names below the start, giving "Row/Label" for a label
    /// inside Row inside the item. Returns an empty string for the same object and null when the
    /// target is not beneath the start.
    /// </summary>
    private static string? RelativePath(SceneObject from, SceneObject to)
    {
        if (from == to) return "";
        var parts = new List<string>();
        for (var o = to; o != null; o = o.Parent)
        {
            if (o == from)
            {
                parts.Reverse();
                return string.Join("/", parts);
            }
            parts.Add(o.Name);
        }
        return null;
    }

    /// <summary>
    /// Value is set first, so its listeners run while the list is still open.
    /// </summary>
    private void Choose(int index)
    {
        Value = index;
        Hide();
    }
}
