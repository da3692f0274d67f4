namespace Gillbrawl.Engine.UI;

/// <summary>Space a layout group keeps free inside its rectangle, in canvas units.</summary>
public sealed class Padding
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public Padding() { }

    public Padding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
