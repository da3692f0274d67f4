/*
 * Subscribes at start to the contact events of an ImpulseDamage and mirrors them as spawned
 * objects: a remembered collider gets a link, a forgotten one loses it. The aof list ties each
 * link to its collider so that removal can find it.
 */
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>One lightning link under <see cref="spawnpos"/> for every fighter in the zone's contact list.</summary>
public class Bwakaw : Component
{
    public ImpulseDamage? ID;
    public SceneObject? LightningObject;
    public Transform? spawnpos;
    public List<ObjAnFren> aof = new();

    protected override void OnStart()
    {
        if (ID == null) return;
        ID.OnRememberCollider += OnAdd;
        ID.OnForgetCollider += OnRemove;
    }

    public void OnAdd(Collider2D CD)
    {
        // A collider turned away here gets no link unless the event is raised for it again.
        if (LightningObject == null || spawnpos == null || !spawnpos.Object.IsAlive() || ID == null) return;
        var link = Instantiate(LightningObject, spawnpos);
        aof.Add(new ObjAnFren(link, CD));
        // The picture reaches the fighter it stands for.
        var stretch = link.GetComponent<LightningStretch>();
        if (stretch != null) stretch.To = CD.Transform;
        var box = link.GetComponent<DamageCollision>();
        if (box != null)
        {
            box.Owner = ID.Owner;
            box.Overtide = ID.Overtide;
        }
    }

    public void OnRemove(Collider2D CD)
    {
        // Runs backwards because RemoveAt shifts later entries down: with matches at 1 and 2,
        // removing 2 first leaves 1 in place.
        for (int i = aof.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(aof[i].obj1, CD)) continue;
            // A link that is already gone skips the destroy, but its entry still leaves the list.
            if (aof[i].obj.IsAlive()) Destroy(aof[i].obj);
            aof.RemoveAt(i);
        }
    }
}

/// <summary>A link and the collider it belongs to.</summary>
public sealed class ObjAnFren
{
    public SceneObject? obj;
    public EngineObject? obj1;

    public ObjAnFren() { }

    public ObjAnFren(SceneObject? obj, EngineObject? obj1)
    {
        this.obj = obj;
        this.obj1 = obj1;
    }
}
