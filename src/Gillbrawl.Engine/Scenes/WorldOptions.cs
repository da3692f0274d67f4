/*
 * Holds optional settings for the World constructor, which replaces a null random, clock or data
 * folder with its own default.
 */
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Time;

namespace Gillbrawl.Engine.Scenes;

public sealed class WorldOptions
{
    public GameRandom? Random { get; init; }
    public EngineClock? Clock { get; init; }
    public string? DataFolder { get; init; }
    public string InitialSceneName { get; init; } = "Untitled";
}
