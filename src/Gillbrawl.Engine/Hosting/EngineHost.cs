using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Engine.Hosting;

/// <summary>
/// A world with its devices and engine systems wired in frame order. The headless host and the
/// desktop host both drive one of these; only how time advances differs.
/// </summary>
public class EngineHost
{
    public EngineHost(HostOptions options)
    {
        Draw = options.Draw ?? new NullDrawDevice();
        InputSource = options.Input ?? new ScriptedInput();
        Audio = options.Audio ?? new NullAudioDevice();
        Window = options.Window ?? new NullWindow();
        ContentFolder = options.ContentFolder ?? "";
        World = new World(new WorldOptions
        {
            Clock = options.Clock,
            Random = options.Random,
            DataFolder = options.DataFolder,
        })
        {
            SceneSource = options.SceneSource,
        };
        Input = World.AddSystem(new InputSystem(InputSource, options.InputBindings));
        // The UI routes the pointer after input is sampled and draws after the world; the renderer stays last.
        var renderer = new RenderSystem(Draw);
        UI = World.AddSystem(new UISystem(Input, renderer, Window));
        Physics = World.AddSystem(new PhysicsSystem(World.Layers));
        Strings = World.AddSystem(new StringTables(ContentFolder));
        Animation = World.AddSystem(new AnimationSystem());
        AudioSystem = World.AddSystem(new AudioSystem(World, Audio));
        Particles = World.AddSystem(new ParticleSimulation());
        Cameras = World.AddSystem(new CameraSystem());
        Renderer = World.AddSystem(renderer);
        WindowSettings = World.AddSystem(new WindowSystem(Window));
    }

    public World World { get; }
    public IDrawDevice Draw { get; }
    public IInputSource InputSource { get; }
    /// <summary>The sound device (silent when there is none).</summary>
    public IAudioDevice Audio { get; }
    public IWindow Window { get; }

    /// <summary>The window's frame-rate target, vertical sync and the quality level, for components.</summary>
    public WindowSystem WindowSettings { get; }
    public InputSystem Input { get; }
    public PhysicsSystem Physics { get; }
    public AnimationSystem Animation { get; }
    public UISystem UI { get; }
    public RenderSystem Renderer { get; }

    /// <summary>Audio sources, one-shots and the mixer over <see cref="Audio"/>.</summary>
    public AudioSystem AudioSystem { get; }

    /// <summary>Steps the particle emitters in the animation phase.</summary>
    public ParticleSimulation Particles { get; }

    /// <summary>Places the main camera from the live virtual camera after the late steps.</summary>
    public CameraSystem Cameras { get; }

    /// <summary>The string tables of the content folder (none without one).</summary>
    public StringTables Strings { get; }
    public string ContentFolder { get; }

    /// <summary>Runs one frame of <paramref name="ticks"/> microseconds.</summary>
    public void Tick(long ticks)
    {
        World.RunFrame(ticks);
        Audio.Update();
    }

    /// <summary>Runs the quit and destroy steps of everything.</summary>
    public void Shutdown() => World.Quit();
}
