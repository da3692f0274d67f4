using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Clears an area when it starts: every object within <see cref="Distance"/> whose <see cref="Tagger"/> label is <see cref="Names"/> is removed.</summary>
public class DestroyStart : Component
{
    public float Distance = 5f;

    /// <summary>The <see cref="Tagger.StringTag"/> to clear.</summary>
    public string Names = "";

    protected override void OnStart()
    {
        var physics = World.GetSystem<PhysicsSystem>();
        if (physics == null) return;
        var found = new List<Collider2D>();
        var p = Transform.Position;
        physics.OverlapCircle(new Vector2(p.X, p.Y), Distance, found);
        foreach (var c in found)
        {
            var o = c.Object;
            if (ReferenceEquals(o, Object)) continue;
            var tag = o.GetComponent<Tagger>();
            if (tag != null && tag.StringTag == Names) Destroy(o);
        }
    }
}
