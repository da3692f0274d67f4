using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Menus;

/// <summary>The scene's hub of game-wide hooks. A meal raises <see cref="OnFeedFish"/>.</summary>
public class GlobalListener : Component
{
    /// <summary>The scene's hub, set when it starts and cleared when it goes.</summary>
    public static GlobalListener? instance;

    /// <summary>Raised after every meal; holds <see cref="Desk"/> from the start so a raise never meets an empty list.</summary>
    public GameEvent OnFeedFish;

    static GlobalListener() => EngineStatics.Register(static () => instance = null);

    protected override void OnStart()
    {
        instance = this;
        OnFeedFish += Desk;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The hub's own handler: does nothing.</summary>
    public void Desk()
    {
    }
}
