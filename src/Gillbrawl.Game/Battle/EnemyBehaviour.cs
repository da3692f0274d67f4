using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// The enemy fighter: the fighter base, its name, portrait and amulets. When it starts it puts on
/// its amulets (their start, their objects, their stat bonuses); each frame it points every target
/// holder on itself and its children at the player's fighter. Its AI is a component beside it.
/// </summary>
public class EnemyBehaviour : CharaBaseBehaviour
{
    /// <summary>The opponent name the controller shows; a key of the "EnemyName" string table.</summary>
    public string LocalName = "Common";

    /// <summary>The amulets it wears; the controller appends the stage's before the fighter starts.</summary>
    public List<Azimat> Azimats = new();

    /// <summary>The HUD portrait.</summary>
    public Picture? icon;

    /// <summary>
    /// The hue (0..1 turn) of the fins the portrait was drawn with. The HUD turns the portrait by
    /// the fins' hue in the fight less this one, so a recoloured fighter's portrait shows its colours.
    /// </summary>
    public float iconHue;

    /// <summary>The records made from <see cref="Azimats"/> at start, in order.</summary>
    public readonly List<TavoItemSaveData> AzimatRecords = new();

    private readonly List<Targeted> _targets = new();

    protected override void OnStart()
    {
        base.OnStart();
        AzimatRecords.Clear();
        for (int i = 0; i < Azimats.Count; i++)
        {
            var amulet = Azimats[i];
            if (amulet == null)
            {
                Log.Error("Enemy '" + Name + "': Azimats[" + i + "] is empty; it is left out.");
                continue;
            }
            var record = TavoItemSaveData.MakeFromRawItem(amulet, 1);
            amulet.OnStart(this, record);
            if (amulet.SpawnObject != null) Instantiate(amulet.SpawnObject, Transform);
            AzimatRecords.Add(record);
        }
        // Without amulets there is nothing to add, and no stats to refill or inventory to save.
        if (AzimatRecords.Count > 0) WorldCalculator.CombineAzimat(Object, AzimatRecords);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        var gm = GameManager.instance;
        if (!gm.IsAlive() || !gm.player.IsAlive()) return;
        var at = gm.player.Transform;
        _targets.Clear();
        GetComponentsInChildren(_targets);
        for (int i = 0; i < _targets.Count; i++) _targets[i].target = at;
        _targets.Clear();
    }
}
