namespace Gillbrawl.Desktop.Platform;

/// <summary>
/// Whether a sound device may be there. Opening the audio device on a machine with none prints
/// dozens of sound-system lines before it fails; asking first keeps the log to one line.
/// </summary>
public static class SoundCheck
{
    public const string NoDevice = "no audio device: the game runs silent";

    public static bool MayHaveDevice() => MayHaveDevice(
        ReadOrNull("/proc/asound/cards"),
        Directory.Exists("/dev/snd"),
        HasSoundServer());

    /// <param name="cards">The text of /proc/asound/cards, or null when it cannot be read.</param>
    /// <param name="soundDevices">Whether /dev/snd exists.</param>
    /// <param name="soundServer">Whether a sound server (PulseAudio, PipeWire) is reachable by its socket or address.</param>
    internal static bool MayHaveDevice(string? cards, bool soundDevices, bool soundServer)
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (soundServer) return true;
        if (!soundDevices) return false;
        return cards != null && cards.Trim().Length > 0 && !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
    }

    private static bool HasSoundServer()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime)) return false;
        return File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"));
    }

    private static string? ReadOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
