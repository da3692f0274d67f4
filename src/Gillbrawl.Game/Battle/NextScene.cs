using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Dialogue;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// The carrier of the next battle across scene loads, reachable as <see cref="ns"/>. Mode
/// controllers write the stage and its slot into it; in the battle scene it keeps the controller
/// on the stage, runs each controller's intro once, and on a story stage in "StoryMode" starts
/// the stage's dialogue. The first carrier survives every scene change; a later one (placed in a
/// scene) disables and destroys itself at once, without publishing itself or running a frame.
/// </summary>
public class NextScene : Component
{
    /// <summary>The scene in which story stages start their dialogue.</summary>
    public const string StoryScene = "StoryMode";

    /// <summary>The stage to be fought.</summary>
    public BattleData? nextbattle;

    /// <summary>The tournament round.</summary>
    public int Round;

    /// <summary>The stage slot whose <see cref="Tenar.battle"/> is the stage.</summary>
    public Tenar kampung = new();

    /// <summary>The carrier in use.</summary>
    public static NextScene? ns;

    /// <summary>The intro of the current battle controller has been started.</summary>
    public bool bal;

    // The controller whose intro ran: a battle scene replacing another directly brings a new
    // controller without a frame without one, and its intro must still run.
    private GameManager? _introOf;

    static NextScene() => EngineStatics.Register(static () => ns = null);

    protected override void OnStart()
    {
        foreach (var other in World.Scan<NextScene>(includeInactive: true))
        {
            if (ReferenceEquals(other, this) || other.IsDestroying()) continue;
            Enabled = false;
            Destroy(Object);
            return;
        }
        ns = this;
        World.KeepAcrossLoads(Object);
    }

    protected override void OnFrame()
    {
        if (!ReferenceEquals(ns, this)) ns = this;

        var controller = GameManager.instance;
        if (controller.IsAlive())
        {
            controller!.CurrentBattle = nextbattle;
            if (!bal || !ReferenceEquals(_introOf, controller))
            {
                _introOf = controller;
                bal = true;
                controller.RunIntro();
            }
        }
        else
        {
            bal = false;
            _introOf = null;
        }

        StartStoryDialogue();
    }

    private void StartStoryDialogue()
    {
        var stage = nextbattle;
        if (kampung?.battle == null || stage == null || stage.mode != BattleData.GameMode.StoryMode || FightBaten.LastScene != StoryScene) return;
        string group = stage.DialogueGroupName;
        foreach (var trigger in World.Scan<DialogueTrigger>())
        {
            if (trigger.IsDestroying()) continue;
            if (trigger.Object.Name != group)
            {
                trigger.TriggerStart = false;
                continue;
            }
            if (trigger.TriggerStart) continue;
            var simplified = trigger.GetComponent<DialogueTriggerSimplified>();
            if (simplified != null) simplified.TriggerStart = true;
            trigger.TriggerDialogue();
            trigger.TriggerStart = true;
        }
    }
}
