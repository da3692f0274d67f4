using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Rendering;

/// <summary>
/// Shake for the virtual camera on the same object: the profile's x, y and roll channels,
/// scaled by <see cref="AmplitudeGain"/>, played at <see cref="FrequencyGain"/> times its speed.
/// It adds to the state's correction only, so it never moves any transform.
/// </summary>
public class CameraNoise : Component
{
    public NoiseProfile? Profile;

    /// <summary>Multiplies every channel's offset; 0 is still.</summary>
    public float AmplitudeGain = 1f;

    /// <summary>Multiplies the speed the profile is played at.</summary>
    public float FrequencyGain = 1f;

    private float _noiseTime;

    /// <summary>How far into the profile the noise has played (scaled seconds times the frequency gain).</summary>
    public float NoiseTime => _noiseTime;

    /// <summary>Advances the noise and adds its offset to the state's correction.</summary>
    internal void Apply(float deltaTime, ref CameraState state)
    {
        // Time advances by the gain, so changing the frequency gain never makes the shake jump.
        _noiseTime += deltaTime * FrequencyGain;
        var p = Profile;
        if (p == null || AmplitudeGain == 0) return;
        state.PositionCorrection.X += NoiseProfile.Sample(p.X, _noiseTime) * AmplitudeGain;
        state.PositionCorrection.Y += NoiseProfile.Sample(p.Y, _noiseTime) * AmplitudeGain;
        state.RollCorrection += NoiseProfile.Sample(p.Roll, _noiseTime) * AmplitudeGain;
    }
}
