using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A debug overlay that survives scene changes and shows which battle is carried: the stage's
/// asset name and its first three enemy templates, from the next-battle carrier (or, with
/// <see cref="IsSessian"/>, from the result carrier) found in the scene.
/// </summary>
public class NenxtSceneGdebug : Component
{
    public string xtx = "", enem1 = "", enem2 = "", enem3 = "";

    /// <summary>Read the battle of the result carrier instead of the next-battle carrier.</summary>
    public bool IsSessian;

    protected override void OnStart() => World.KeepAcrossLoads(Object);

    protected override void OnFrame()
    {
        BattleData? stage;
        if (IsSessian)
        {
            var session = World.FindFirst<BattleSession>();
            if (session == null) return;
            stage = session.kampung?.battle;
        }
        else
        {
            var carrier = World.FindFirst<NextScene>();
            if (carrier == null) return;
            stage = carrier.nextbattle;
        }
        if (stage == null)
        {
            enem3 = "";
            return;
        }
        var table = stage.EnemyTable;
        int count = table?.Count ?? 0;
        xtx = ((Asset)stage).Name;
        enem1 = count > 0 ? table![0]?.Name ?? "" : "";
        enem2 = count > 1 ? table![1]?.Name ?? "" : "";
        if (count > 2) enem3 = table![2]?.Name ?? "";
    }
}
