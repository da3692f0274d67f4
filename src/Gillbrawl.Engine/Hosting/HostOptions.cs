using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;

namespace Gillbrawl.Engine.Hosting;

/// <summary>What a host is built from: devices, clock, random source, folders and the scene source.</summary>
public sealed class HostOptions
{
    public IDrawDevice? Draw { get; init; }
    public IInputSource? Input { get; init; }
    public IAudioDevice? Audio { get; init; }
    public IWindow? Window { get; init; }
    public EngineClock? Clock { get; init; }
    public GameRandom? Random { get; init; }

    /// <summary>Folder of saves and the log.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The content folder (designer data).</summary>
    public string? ContentFolder { get; init; }

    public ISceneSource? SceneSource { get; init; }

    /// <summary>The named buttons and axes; null for the keyboard defaults.</summary>
    public InputBindings? InputBindings { get; init; }
}
