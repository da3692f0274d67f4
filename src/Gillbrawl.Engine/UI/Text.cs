using System.Globalization;
using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Rendering;

namespace Gillbrawl.Engine.UI;

/// <summary>
/// A text in its rectangle: content, colour, font, size (canvas units), alignment (vertical
/// too), word wrapping at the rectangle's width and explicit line breaks. Lines are kept as
/// <see cref="CachedText"/>s and rebuilt only when the content, size, font or wrap width change,
/// so drawing an unchanged text allocates nothing. Number texts are culture-invariant.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private static readonly string[] FixedFormats = { "F0", "F1", "F2", "F3", "F4", "F5", "F6" };

    public string Content = "";
    public FontAsset? Font;

    /// <summary>Height of a line's glyphs in canvas units.</summary>
    public float Size = 32f;

    public TextAnchor Alignment = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap = true;

    /// <summary>Distance between line tops as a multiple of <see cref="Size"/>.</summary>
    public float LineSpacing = 1.15f;

    /// <summary>Extra space between letters as a fraction of <see cref="Size"/>.</summary>
    public float LetterSpacing = 0.05f;

    // An input field shows its caret through its text.
    internal int CaretIndex = -1;
    internal Color CaretColor = Color.Black;

    private readonly List<CachedText> _lines = new();
    private readonly List<float> _widths = new();
    private readonly List<int> _starts = new();
    private int _lineCount;
    private bool _built;
    private string? _builtContent;
    private float _builtSize, _builtSpacing, _builtWrapWidth;
    private FontAsset? _builtFont;

    private bool _prefBuilt;
    private string? _prefContent;
    private float _prefSize, _prefSpacing;
    private FontAsset? _prefFont;
    private float _prefWidth;

    private enum NumberKind : byte { None, Int, Float, Fixed }
    private NumberKind _numberKind;
    private double _number;
    private int _numberDecimals;
    private string? _numberText;

    public Text() => RaycastTarget = false;

    /// <summary>Shows a whole number (culture-invariant); repeating the same number allocates nothing.</summary>
    public void SetNumber(int value)
    {
        if (_numberKind == NumberKind.Int && _number == value && ReferenceEquals(Content, _numberText)) return;
        _numberKind = NumberKind.Int;
        _number = value;
        Content = _numberText = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows a real number in its shortest invariant form ("0.5", "12"); repeating the same number allocates nothing.</summary>
    public void SetNumber(float value)
    {
        if (_numberKind == NumberKind.Float && _number.Equals((double)value) && ReferenceEquals(Content, _numberText)) return;
        _numberKind = NumberKind.Float;
        _number = value;
        Content = _numberText = Invariant(value);
    }

    /// <summary>Shows a real number with a fixed count of decimals (0..6), culture-invariant.</summary>
    public void SetNumber(float value, int decimals)
    {
        decimals = Math.Clamp(decimals, 0, FixedFormats.Length - 1);
        if (_numberKind == NumberKind.Fixed && _number.Equals((double)value) && _numberDecimals == decimals && ReferenceEquals(Content, _numberText)) return;
        _numberKind = NumberKind.Fixed;
        _number = value;
        _numberDecimals = decimals;
        Content = _numberText = value.ToString(FixedFormats[decimals], CultureInfo.InvariantCulture);
    }

    /// <summary>The invariant text of a real number (shortest form that reads back the same).</summary>
    public static string Invariant(float value) =>
        value >= 0f && value < SmallWhole.Length && !float.IsNegative(value) && value == MathF.Floor(value)
            ? SmallWhole[(int)value]
            : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The invariant text of a whole number.</summary>
    public static string Invariant(int value) =>
        (uint)value < (uint)SmallWhole.Length ? SmallWhole[value] : value.ToString(CultureInfo.InvariantCulture);

    // Counters (stacks, charges, shots left) change in the middle of a fight: their texts are made once.
    private static readonly string[] SmallWhole = MakeSmallWhole(256);

    private static string[] MakeSmallWhole(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>Lines after wrapping at the current width (built on demand).</summary>
    public int LineCount
    {
        get
        {
            EnsureLines(WrapWidth());
            return _lineCount;
        }
    }

    // ---- layout ------------------------------------------------------------------------

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float PreferredWidth => MeasurePreferredWidth();
    public float FlexibleWidth => -1;
    public float MinHeight => 0;

    public float PreferredHeight
    {
        get
        {
            EnsureLines(WrapWidth());
            return _lineCount == 0 ? 0 : (_lineCount - 1) * Size * LineSpacing + Size;
        }
    }

    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    private float WrapWidth()
    {
        if (!Wrap) return float.PositiveInfinity;
        var rt = RectOrNull;
        return rt == null ? float.PositiveInfinity : rt.Rect.Width;
    }

    private (ITextMeasurer? Measurer, FontHandle Font) Measuring()
    {
        var ui = UI;
        if (ui == null) return (null, default);
        return (ui.Device, ui.Renderer.FontOf(Font));
    }

    private float Measure(ITextMeasurer? m, FontHandle font, string s, int start, int end)
        => m == null || end <= start ? 0 : m.MeasureText(s.AsSpan(start, end - start), font, Size, Size * LetterSpacing).X;

    private float MeasurePreferredWidth()
    {
        var content = Content ?? "";
        if (_prefBuilt && ReferenceEquals(content, _prefContent) && _prefSize == Size && _prefSpacing == LetterSpacing && ReferenceEquals(_prefFont, Font))
            return _prefWidth;
        var (m, font) = Measuring();
        float widest = 0;
        int i = 0;
        while (true)
        {
            int nl = content.IndexOf('\n', i);
            int end = nl < 0 ? content.Length : nl;
            widest = MathF.Max(widest, Measure(m, font, content, i, end));
            if (nl < 0) break;
            i = nl + 1;
        }
        _prefBuilt = m != null;
        _prefContent = content;
        _prefSize = Size;
        _prefSpacing = LetterSpacing;
        _prefFont = Font;
        _prefWidth = widest;
        return widest;
    }

    private void EnsureLines(float wrapWidth)
    {
        var content = Content ?? "";
        if (_built && _builtSize == Size && _builtSpacing == LetterSpacing && ReferenceEquals(_builtFont, Font)
            && (_builtWrapWidth == wrapWidth || (float.IsInfinity(wrapWidth) && float.IsInfinity(_builtWrapWidth))))
        {
            if (ReferenceEquals(content, _builtContent)) return;
            // Same text in a new string: keep the lines, remember the new reference.
            if (string.Equals(content, _builtContent, StringComparison.Ordinal))
            {
                _builtContent = content;
                return;
            }
        }
        var (m, font) = Measuring();
        _built = true;
        _builtContent = content;
        _builtSize = Size;
        _builtSpacing = LetterSpacing;
        _builtFont = Font;
        _builtWrapWidth = wrapWidth;
        _lineCount = 0;
        int i = 0;
        while (true)
        {
            int nl = content.IndexOf('\n', i);
            int end = nl < 0 ? content.Length : nl;
            AddParagraph(m, font, content, i, end, wrapWidth);
            if (nl < 0) break;
            i = nl + 1;
        }
    }

    private void AddParagraph(ITextMeasurer? m, FontHandle font, string s, int start, int end, float width)
    {
        if (start == end || float.IsInfinity(width) || m == null || Measure(m, font, s, start, end) <= width)
        {
            AddLine(s, start, end);
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            int lineEnd = -1;
            int p = lineStart;
            while (p <= end)
            {
                int sp = s.IndexOf(' ', p, end - p);
                int wordEnd = sp < 0 ? end : sp;
                if (lineEnd >= 0 && Measure(m, font, s, lineStart, wordEnd) > width) break;
                lineEnd = wordEnd; // the first word stays on the line even when it is too long
                if (sp < 0) break;
                p = sp + 1;
            }
            AddLine(s, lineStart, lineEnd);
            lineStart = lineEnd + 1;
        }
    }

    private void AddLine(string s, int start, int end)
    {
        if (_lineCount == _lines.Count)
        {
            _lines.Add(new CachedText());
            _widths.Add(0);
            _starts.Add(0);
        }
        var (m, font) = Measuring();
        _lines[_lineCount].Set(start == 0 && end == s.Length ? s : s.Substring(start, end - start));
        _widths[_lineCount] = Measure(m, font, s, start, end);
        _starts[_lineCount] = start;
        _lineCount++;
    }

    // ---- drawing -----------------------------------------------------------------------

    protected internal override void Draw(UIDrawContext context)
    {
        var rt = RectOrNull;
        if (rt == null) return;
        var color = DrawColor;
        bool caret = CaretIndex >= 0 && CaretColor.A > 0;
        if (color.A <= 0 && !caret) return;
        var box = rt.CachedScreenRect;
        if (!context.Visible(box)) return;
        var scale = rt.CachedScreenScale;
        float k = MathF.Abs(scale.Y), kx = MathF.Abs(scale.X);
        float px = Size * k;
        if (px < 1) return;
        EnsureLines(Wrap ? rt.CachedRect.Width : float.PositiveInfinity);
        var font = context.FontOf(Font);
        float lineH = Size * LineSpacing * k;
        float block = _lineCount == 0 ? px : (_lineCount - 1) * lineH + px;
        int v = (int)Alignment / 3, h = (int)Alignment % 3;
        float y = v == 0 ? box.Y : v == 1 ? box.Y + (box.Height - block) * 0.5f : box.Bottom - block;
        var device = context.Device;
        int caretLine = -1;
        float caretX = 0, caretY = 0;
        for (int i = 0; i < _lineCount; i++)
        {
            float w = _widths[i] * kx;
            float x = h == 0 ? box.X : h == 1 ? box.X + (box.Width - w) * 0.5f : box.Right - w;
            if (color.A > 0 && _lines[i].Value.Length > 0)
                device.DrawText(_lines[i], font, new Vector2(x, y), px, px * LetterSpacing, color);
            if (caret && caretLine < 0 && (i == _lineCount - 1 || CaretIndex < _starts[i + 1]))
            {
                caretLine = i;
                int into = Math.Clamp(CaretIndex - _starts[i], 0, _lines[i].Value.Length);
                var m = context.Device;
                caretX = x + (into == 0 ? 0 : m.MeasureText(_lines[i].Value.AsSpan(0, into), font, px, px * LetterSpacing).X);
                caretY = y;
            }
            y += lineH;
        }
        if (caret)
        {
            if (caretLine < 0)
            {
                caretX = h == 0 ? box.X : h == 1 ? box.Center.X : box.Right;
                caretY = v == 0 ? box.Y : v == 1 ? box.Y + (box.Height - px) * 0.5f : box.Bottom - px;
            }
            device.DrawRect(new RectF(caretX, caretY, MathF.Max(1f, px * 0.08f), px), CaretColor);
        }
    }
}
