namespace Gillbrawl.Engine.Audio;

/// <summary>The mixer group a sound plays through.</summary>
public enum AudioGroup
{
    /// <summary>Straight to the master output: only "MasterVolume" applies.</summary>
    Master,

    /// <summary>Music: "MusicVolume" then "MasterVolume".</summary>
    Music,

    /// <summary>Sound effects: "AudioVolume" then "MasterVolume".</summary>
    Effects,
}
