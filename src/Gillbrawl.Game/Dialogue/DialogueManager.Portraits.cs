using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Dialogue;

// The speakers' portraits and names.
public partial class DialogueManager
{
    // ---- portraits and names --------------------------------------------------------------

    /// <summary>Shows <paramref name="speaker"/> as the name (its entry in "Character Name Collection" when there is one).</summary>
    public void ShowName(string speaker)
    {
        TalkerName = speaker;
        if (nameText == null) return;
        nameText.Content = speaker;
        nameText.Content = Lookup(NameTable, speaker, speaker);
    }

    /// <summary>Replaces the left portrait by a plain appearance of <paramref name="cid"/>.</summary>
    [Bindable]
    public void GantiCharacter(CharacterInDialogue cid)
    {
        DestroyFac();
        if (Avatar != null) aou = new CharacterInDialogueRuntime { character = cid }.MakeThis(Avatar.Transform);
    }

    [Bindable]
    public void SetChar(SceneObject obj) => aou = obj;

    [Bindable]
    public void SetChar1(SceneObject obj) => aou1 = obj;

    [Bindable]
    public void DestroyFac()
    {
        if (aou.IsAlive()) World.Destroy(aou);
        aou = null;
    }

    [Bindable]
    public void DestroyFac1()
    {
        if (aou1.IsAlive()) World.Destroy(aou1);
        aou1 = null;
    }
}
