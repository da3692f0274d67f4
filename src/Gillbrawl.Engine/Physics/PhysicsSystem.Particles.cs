/*
 * Lets particles find the scene objects at a point by testing each accepted collider in turn,
 * refreshing its shape before the test.
 */
using System.Numerics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Physics;

// Particles with collision on ask the physics world which objects a particle is inside.
public sealed partial class PhysicsSystem : IParticleCollisionWorld
{
    public bool Overlaps(Vector2 point, int layerMask, List<SceneObject> hits)
    {
        bool any = false;
        for (int i = 0; i < _ordered.Count; i++)
        {
            var c = _ordered[i];
            if (!Accepts(c, layerMask)) continue;
            c.UpdateShape();
            if (!Geometry2D.Contains(c, point)) continue;
            var o = c.Object;
            // An object with several colliders is listed once; hits is not cleared, and objects
            // already in it do not make the result true.
            if (hits.Contains(o)) continue;
            hits.Add(o);
            any = true;
        }
        return any;
    }
}
