using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Animation;

/// <summary>Points a timeline path at an object of the scene, for objects that are not under the player.</summary>
public sealed class TimelineBinding
{
    public string Path = "";
    public SceneObject? Target;
}
