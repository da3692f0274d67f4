namespace Gillbrawl.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Over the whole surface, after the world.</summary>
    ScreenSpace,

    /// <summary>At its object's world place, seen through the main camera (status icons over fighters).</summary>
    WorldSpace,
}
