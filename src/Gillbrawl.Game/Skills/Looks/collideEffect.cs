using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>Shows <see cref="CloseObject"/> when any trigger contact begins and hides it when any ends (the first end of two overlapping ones already hides it).</summary>
public class collideEffect : Component, IContactListener
{
    public SceneObject? CloseObject;

    public void OnContactEnter(Collider2D other) => CloseObject?.SetActive(true);

    public void OnContactExit(Collider2D other) => CloseObject?.SetActive(false);
}
