using System.Numerics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Rendering;

/// <summary>Where an emitter's particles live.</summary>
public enum ParticleSpace
{
    /// <summary>In the world: once out, they stay behind when the emitter moves.</summary>
    World,

    /// <summary>In the emitter's frame (its position and rotation): they move and turn with it.</summary>
    Local,
}

/// <summary>What a particle does after it hits a collider.</summary>
public enum ParticleHitAction
{
    /// <summary>It ends at once.</summary>
    Die,

    /// <summary>It flies on (and hits again on the following steps while it overlaps).</summary>
    Continue,
}

/// <summary>A number of particles sent out together when an emitter's cycle reaches <see cref="Time"/> (again on every loop).</summary>
public struct ParticleBurst
{
    /// <summary>Seconds into the cycle.</summary>
    public float Time;

    public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}

/// <summary>
/// The colliders particles hit. The physics system implements it; an emitter with collision on
/// finds it among the world's systems.
/// </summary>
public interface IParticleCollisionWorld
{
    /// <summary>
    /// Adds to <paramref name="hits"/> (the caller clears it) each object with an enabled
    /// collider on a layer of <paramref name="layerMask"/> that contains <paramref name="point"/>,
    /// once per object, in a deterministic order; true when it added any.
    /// </summary>
    bool Overlaps(Vector2 point, int layerMask, List<SceneObject> hits);
}

/// <summary>
/// A component on an emitter's object that hears of its particles' hits: once per step for
/// each object any of its particles hit in that step.
/// </summary>
public interface IParticleHitListener
{
    void OnParticleHit(SceneObject other);
}
