using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Rendering;

/// <summary>
/// Steps every active particle emitter in the animation phase, on scaled time (a paused game
/// freezes its particles). Collision tests go to <see cref="CollisionWorld"/> when set, else to
/// the first system implementing <see cref="IParticleCollisionWorld"/> (the physics system);
/// without one, nothing collides.
/// </summary>
public sealed class ParticleSimulation : IEngineSystem
{
    private readonly List<SceneObject> _scratch = new();
    private readonly List<SceneObject> _stepHits = new();

    /// <summary>Where particles look for colliders instead of the world's physics system (tests set a stand-in).</summary>
    public IParticleCollisionWorld? CollisionWorld { get; set; }

    void IEngineSystem.Animate(World world)
    {
        float dt = world.Time.DeltaTime;
        var collisions = CollisionWorld ?? world.GetSystem<IParticleCollisionWorld>();
        foreach (var e in world.Scan<ParticleEmitter>())
            if (e.IsActiveAndEnabled) e.Simulate(dt, collisions, _scratch, _stepHits);
        // The lists are only this step's working space: left filled, they would hold the last
        // objects hit (and through them their whole scene) long after that scene is gone.
        _scratch.Clear();
        _stepHits.Clear();
    }
}
