using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>The designer's names of the two mixer groups; the game's code does not route through it.</summary>
public class InEditorAudioSetting : Asset
{
    public static InEditorAudioSetting? instance;

    public AudioGroup Music = AudioGroup.Music;
    public AudioGroup SFX = AudioGroup.Effects;

    /// <summary>Kept for designer calls over a list of sources; it changes nothing.</summary>
    public static void SetAllBySetting(IReadOnlyList<AudioSource>? sorce) { }
}
