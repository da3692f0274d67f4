using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>Places the marker of <see cref="DekiFlamboyanMechanic"/>'s scripted move, and sets its bool when it starts.</summary>
public class AnimatiorSetBool : Component
{
    /// <summary>The animation bool set true at start.</summary>
    // The designer's name for it; the object's name stays reachable as base.Name.
    public new string Name = "";

    /// <summary>Where the marker goes, in the world.</summary>
    public Vector3 position;

    protected override void OnStart()
    {
        if (Name.Length > 0) GetComponent<Animator>()?.SetBool(Name, true);
    }

    [Bindable]
    public void MakePositon(SceneObject? OBJ)
    {
        if (OBJ == null) return;
        var marker = Instantiate(OBJ, position, 0f);
        marker.Name = DekiFlamboyanMechanic.MarkerNameOf(Object);
    }
}
