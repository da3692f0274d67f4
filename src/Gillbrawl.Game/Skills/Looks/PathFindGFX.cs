using System.Numerics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>The look of a path-following creature: remembers its local scale at start.</summary>
public class PathFindGFX : Component
{
    /// <summary>The path-following agent (a designer reference only).</summary>
    public Component? aiPath;

    public Vector3 DefaultScale;

    protected override void OnStart() => DefaultScale = Transform.LocalScale;
}
