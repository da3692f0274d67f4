using System.Numerics;

namespace Gillbrawl.Engine.Backends;

public interface ITextMeasurer
{
    /// <summary>Width and height of a single line of text in pixels.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, FontHandle font, float size, float spacing);
}
