using Gillbrawl.Engine.Rendering;

namespace Gillbrawl.Game.Skills;

/// <summary>One sprite of a fighter with several forms: the picture it shows in each form, by form number.</summary>
public class TextureModelVariant
{
    public SpriteRenderer? BaseModel;
    public List<Picture?> Var = new();
}
