using Gillbrawl.Engine.Rendering;

namespace Gillbrawl.Game.Data;

/// <summary>A skill card of a fish: picture, title and description.</summary>
public class TexDes
{
    public Picture? tex;
    public string Judul = "";
    public string Description = "";
}
