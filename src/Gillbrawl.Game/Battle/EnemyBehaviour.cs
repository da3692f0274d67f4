using Gillbrawl.Engine.Rendering;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// The enemy fighter. So far the fighter base, its name, portrait and the amulets it wears from
/// its start; it stands still until the enemy AI comes.
/// </summary>
public class EnemyBehaviour : CharaBaseBehaviour
{
    /// <summary>The opponent name the controller shows; a key of the "EnemyName" string table.</summary>
    public string LocalName = "Common";

    /// <summary>The amulets it wears; the controller appends the stage's before the fighter starts.</summary>
    public List<Azimat> Azimats = new();

    /// <summary>The HUD portrait.</summary>
    public Picture? icon;

    protected override void OnStart()
    {
        base.OnStart();
        WearAmulets();
    }

    // Each amulet as a record of its own: its start hook, its object on the fighter, then all
    // their stat bonuses at once. Enemies wear theirs without activation or delay.
    private void WearAmulets()
    {
        if (Azimats.Count == 0) return;
        var worn = new List<TavoItemSaveData>(Azimats.Count);
        for (int i = 0; i < Azimats.Count; i++)
        {
            var amulet = Azimats[i];
            if (amulet == null) continue;
            var record = TavoItemSaveData.MakeFromRawItem(amulet, 1);
            amulet.OnStart(this, record);
            if (amulet.SpawnObject != null) Instantiate(amulet.SpawnObject, Transform);
            worn.Add(record);
        }
        if (worn.Count > 0) WorldCalculator.CombineAzimat(Object, worn);
    }
}
