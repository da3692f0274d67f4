using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Dialogue;

/// <summary>
/// Lights the portrait of whoever speaks and darkens the other, while the box plays this
/// object's trigger. A portrait's images are gathered once when the portrait changes, so the
/// frame step allocates nothing.
/// </summary>
public class AutoCharTone : Component
{
    public Color DarkColor;
    public Color ElightenColor = Color.White;
    public DialogueTrigger? deviltrigger;
    public DialogueManager? DM;

    private readonly Side _left = new();
    private readonly Side _right = new();

    protected override void OnFrame() => FrameStep();

    /// <summary>One frame: the trigger is found first (nothing more that frame), then both portraits toned.</summary>
    public void FrameStep()
    {
        if (deviltrigger == null)
        {
            deviltrigger = GetComponent<DialogueTrigger>();
            return;
        }
        if (!DM.IsAlive()) DM = World.FindFirst<DialogueManager>();
        var box = DM;
        if (box == null || !ReferenceEquals(box.LastTalker, deviltrigger)) return;
        Tone(_left, box.aou, box.TalkerName);
        Tone(_right, box.aou1, box.TalkerName);
    }

    private void Tone(Side side, SceneObject? portrait, string talker)
    {
        if (!portrait.IsAlive()) return;
        if (!ReferenceEquals(side.Portrait, portrait))
        {
            side.Portrait = portrait;
            side.Images.Clear();
            portrait.GetComponentsInChildren(side.Images, includeInactive: true);
        }
        var color = Speaks(portrait.Name, talker) ? ElightenColor : DarkColor;
        var images = side.Images;
        for (int i = 0; i < images.Count; i++) images[i].Color = color;
    }

    /// <summary>The portrait is named "<paramref name="talker"/> InDialogue" (compared without building the name).</summary>
    private static bool Speaks(string name, string talker)
    {
        const string suffix = CharacterInDialogueRuntime.NameSuffix;
        talker ??= "";
        return name.Length == talker.Length + suffix.Length
            && name.StartsWith(talker, StringComparison.Ordinal)
            && name.EndsWith(suffix, StringComparison.Ordinal);
    }

    private sealed class Side
    {
        public SceneObject? Portrait;
        public readonly List<Image> Images = new();
    }
}
