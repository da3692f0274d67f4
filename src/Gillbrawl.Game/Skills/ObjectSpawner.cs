using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Makes a template at this object's place and turn, in the world, credited to the hitbox owner above.</summary>
public class ObjectSpawner : Component
{
    [Bindable]
    public void SpawnObject(SceneObject? SpawnObjects)
    {
        if (SpawnObjects == null) return;
        var made = Instantiate(SpawnObjects, Transform.Position, Transform.Rotation);
        var box = made.GetComponent<DamageCollision>();
        var mine = SkillMath.InParents<DamageCollision>(Object);
        if (box != null && mine != null) box.Owner = mine.Owner;
    }
}
