using Gillbrawl.Engine.Rendering;

namespace Gillbrawl.Engine.Animation;

/// <summary>From <see cref="Time"/> on, the renderer shows <see cref="Picture"/>.</summary>
public sealed class SpriteKey : ITimedKey
{
    public float Time;
    public Picture? Picture;

    float ITimedKey.Time => Time;
}
