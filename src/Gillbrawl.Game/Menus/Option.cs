using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The volume sliders of the options screen: each stores its volume in the settings record and
/// sets the mixer's parameter. The settings load sets the sliders, so saved volumes reach the
/// mixer this way. Not saved here: the settings component saves.
/// </summary>
public class Option : Component
{
    /// <summary>The mixer the sliders drive; left unset, the audio system's own (the only one the game has).</summary>
    public AudioMixer? audioMixer;

    [Bindable]
    public void ChangeMaster(float volume)
    {
        if (Preference.Setingan.IsAlive()) Preference.Setingan!.pref.MasterVolume = volume;
        Mixer?.SetFloat(AudioMixer.MasterVolume, volume);
    }

    [Bindable]
    public void ChangeMusic(float volume)
    {
        if (Preference.Setingan.IsAlive()) Preference.Setingan!.pref.MusicVolume = volume;
        Mixer?.SetFloat(AudioMixer.MusicVolume, volume);
    }

    [Bindable]
    public void ChangeAudio(float volume)
    {
        if (Preference.Setingan.IsAlive()) Preference.Setingan!.pref.SFXVolume = volume;
        Mixer?.SetFloat(AudioMixer.EffectsVolume, volume);
    }

    /// <summary>Quits: asks the window to close, after which every quit and destroy step runs (settings and inventory save).</summary>
    [Bindable]
    public void Exit()
    {
        var window = World.GetSystem<WindowSystem>();
        if (window != null) window.RequestClose();
        else World.QuitRequested = true;
    }

    private AudioMixer? Mixer => audioMixer ??= World.GetSystem<AudioSystem>()?.Mixer;
}
