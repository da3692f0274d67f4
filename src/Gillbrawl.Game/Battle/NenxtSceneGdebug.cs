using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A debug overlay that survives scene changes and shows which battle is carried: the stage's
/// asset name and its first three enemy templates, from the next-battle carrier (or, with
/// <see cref="IsSessian"/>, from the result carrier) found in the scene. The battle scenes each
/// hold one; the first to start is kept, and the one a later scene brings removes itself, so the
/// overlays do not pile up battle after battle.
/// </summary>
public class NenxtSceneGdebug : Component
{
    /// <summary>The stage's asset name.</summary>
    public Text? xtx;

    /// <summary>The first, second and third enemy templates' names.</summary>
    public Text? enem1, enem2, enem3;

    /// <summary>Read the battle of the result carrier instead of the next-battle carrier.</summary>
    public bool IsSessian;

    protected override void OnStart()
    {
        foreach (var other in World.Scan<NenxtSceneGdebug>(includeInactive: true))
        {
            if (ReferenceEquals(other, this) || other.IsDestroying() || other.Object.IsDestroying()) continue;
            // One from an earlier scene is already kept and showing.
            Enabled = false;
            Destroy(Object);
            return;
        }
        World.KeepAcrossLoads(Object);
    }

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
            Show(enem3, "");
            return;
        }
        // The names only: asking for the table itself would read every enemy template of the
        // stage, from the menu too, where the overlay goes on showing the carried stage.
        int count = stage.EnemyCount;
        Show(xtx, ((Asset)stage).Name);
        Show(enem1, count > 0 ? stage.EnemyNameAt(0) ?? "" : "");
        Show(enem2, count > 1 ? stage.EnemyNameAt(1) ?? "" : "");
        if (count > 2) Show(enem3, stage.EnemyNameAt(2) ?? "");
    }

    private static void Show(Text? text, string content)
    {
        if (text.IsAlive()) text.Content = content;
    }
}
