namespace Gillbrawl.Engine.Animation;

/// <summary>A key with a clip time, so one search serves every key list.</summary>
internal interface ITimedKey
{
    float Time { get; }
}
