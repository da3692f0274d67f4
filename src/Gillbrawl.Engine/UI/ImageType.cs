namespace Gillbrawl.Engine.UI;

public enum ImageType
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the picture's borders (<see cref="Rendering.Picture.Border"/>) keep their size, scaled with the canvas.</summary>
    Sliced,

    /// <summary>Only part drawn, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
