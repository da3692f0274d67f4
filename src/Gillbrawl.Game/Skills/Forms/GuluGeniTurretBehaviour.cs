using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>A turret that fires its loaded flames one by one: the first after half <see cref="FlameDeloadDelay"/>, then one every delay, until none is left.</summary>
public class GuluGeniTurretBehaviour : Component
{
    /// <summary>The loaded flames, fired first to last.</summary>
    public List<SceneObject?> Flame = new();

    public SceneObject? FlameFlyObject;
    public EventList SubEs = new();
    public Transform? FlameFlySpawnPos;
    public float FlameDeloadDelay = 3f;
    public float CSD;

    // A count-down in steps of 0.02 s misses 0 by float rounding; that must not cost a frame.
    private const float Rounding = 1e-4f;

    protected override void OnStart() => CSD = 0.5f * FlameDeloadDelay;

    protected override void OnFrame()
    {
        if (Flame.Count > 0 && CSD <= Rounding)
        {
            if (FlameFlyObject != null) Fly();
            SubEs.Invoke();
            var first = Flame[0];
            Flame.RemoveAt(0);
            if (first.IsAlive()) Destroy(first);
            CSD = FlameDeloadDelay;
        }
        CSD -= Time.DeltaTime;
    }

    private void Fly()
    {
        var flame = Instantiate(FlameFlyObject!, FlameFlySpawnPos ?? Transform);
        var box = flame.GetComponent<DamageCollision>();
        if (box != null) box.Owner = SkillMath.Owner(Object);
        var mine = SkillMath.InParents<Targeted>(Object);
        if (mine != null)
        {
            // The flame's own Targeted and those above it, up through the spawn point's tree.
            for (var t = flame.Transform; t != null; t = t.Parent)
            {
                var aim = t.Object.GetComponent<Targeted>();
                if (aim != null && aim != mine) aim.target = mine.target;
            }
        }
        flame.Transform.SetParent(null, keepWorld: true);
    }
}
