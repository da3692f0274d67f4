using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>One object per key in the scene: a newcomer removes the others, or with <see cref="Desti"/> gives way to them.</summary>
public class DestroyAnotherSame : Component
{
    public string NamedInTheWorld = "";

    /// <summary>The newcomer gives way (the oldest stays).</summary>
    public bool Desti;

    protected override void OnStart()
    {
        foreach (var other in World.Scan<DestroyAnotherSame>())
        {
            if (ReferenceEquals(other, this) || !other.IsActiveAndEnabled || other.NamedInTheWorld != NamedInTheWorld) continue;
            if (other.Object.IsDestroying()) continue;
            if (Desti)
            {
                Destroy(Object);
                return;
            }
            Destroy(other.Object);
        }
    }
}
