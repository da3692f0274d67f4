using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>A battle-screen control (an amulet's badge) that lives exactly as long as this component.</summary>
public class SpawnObjectOnAzimatActiveSkill : Component
{
    public SceneObject? SpawnObject;

    /// <summary>The copy made under the controller's amulet-skill holder.</summary>
    public SceneObject? SpawnedObject;

    protected override void OnStart()
    {
        if (SpawnObject == null) return;
        var gm = GameManager.instance;
        var holder = gm.IsAlive() ? gm.AzimatActiveSkill : null;
        if (holder == null || !holder.Object.IsAlive())
        {
            Log.Error("SpawnObjectOnAzimatActiveSkill on '" + Name + "': the battle controller has no AzimatActiveSkill holder; no control is made.");
            return;
        }
        SpawnedObject = Instantiate(SpawnObject, holder);
    }

    protected override void OnDestroyed()
    {
        if (SpawnedObject.IsAlive()) Destroy(SpawnedObject);
    }
}
