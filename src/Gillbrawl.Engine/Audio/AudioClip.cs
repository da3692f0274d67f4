using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Audio;

/// <summary>
/// A sound file (WAV or Ogg Vorbis) as a designer asset. Its length is read from the file's
/// header when it loads, so it is known without an audio device. A sidecar
/// ("name.ogg.json") may set <see cref="Stream"/>.
/// </summary>
public sealed class AudioClip : Asset
{
    /// <summary>Clips at least this long stream unless a sidecar says otherwise.</summary>
    public const float StreamFromSeconds = 10f;

    /// <summary>Full path of the sound file (content writes "@audio/x.wav").</summary>
    [Content.ContentFile]
    public string File = "";

    /// <summary>Played from the file as it goes (music) rather than loaded whole (short effects, which may overlap themselves).</summary>
    public bool Stream;

    /// <summary>Seconds; 0 when unknown.</summary>
    public float Length { get; set; }

    /// <summary>A clip of a sound file, its length read from the header; throws <see cref="InvalidDataException"/> when the file is not a WAV or Ogg Vorbis sound.</summary>
    public static AudioClip FromFile(string fullPath)
    {
        float length = SoundFiles.ReadLength(fullPath);
        return new AudioClip
        {
            File = fullPath,
            Name = Path.GetFileNameWithoutExtension(fullPath),
            Length = length,
            Stream = length >= StreamFromSeconds,
        };
    }
}
