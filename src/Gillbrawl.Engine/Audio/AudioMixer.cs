using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Engine.Audio;

/// <summary>
/// The game's mixer: the groups Master, Music and Effects, with their linear gains exposed by
/// name as "MasterVolume", "MusicVolume" and "AudioVolume" (1 is full, 0 silent). A change
/// reaches every sound already playing at once.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "AudioVolume";

    private float _master = 1f, _music = 1f, _effects = 1f;
    private HashSet<string>? _warned;

    /// <summary>Called after any gain changes (the audio system re-applies the playing volumes).</summary>
    internal Action? Changed;

    /// <summary>Sets an exposed parameter; an unknown name changes nothing and returns false (with one warning per name).</summary>
    public bool SetFloat(string name, float value)
    {
        if (float.IsNaN(value))
        {
            Log.Warning("Audio mixer: " + name + " cannot be set to NaN; it keeps its value.");
            return false;
        }
        value = MathF.Max(0f, value);
        switch (name)
        {
            case MasterVolume: _master = value; break;
            case MusicVolume: _music = value; break;
            case EffectsVolume: _effects = value; break;
            default:
                WarnUnknown(name);
                return false;
        }
        Changed?.Invoke();
        return true;
    }

    /// <summary>Reads an exposed parameter; an unknown name gives false and 0 (with one warning per name).</summary>
    public bool GetFloat(string name, out float value)
    {
        switch (name)
        {
            case MasterVolume: value = _master; return true;
            case MusicVolume: value = _music; return true;
            case EffectsVolume: value = _effects; return true;
            default:
                WarnUnknown(name);
                value = 0;
                return false;
        }
    }

    /// <summary>The gain a sound in <paramref name="group"/> is played at: its group's gain times the master gain.</summary>
    public float GainOf(AudioGroup group) => group switch
    {
        AudioGroup.Music => _music * _master,
        AudioGroup.Effects => _effects * _master,
        _ => _master,
    };

    private void WarnUnknown(string name)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(name))
            Log.Warning("Audio mixer has no parameter '" + name + "' (it has " + MasterVolume + ", " + MusicVolume + " and " + EffectsVolume + ").");
    }
}
