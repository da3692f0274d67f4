using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// The battle camera's shake: raises the noise gains of the scene's virtual camera for a while,
/// then puts the idle gains back. So far the shake hitboxes call; the other forms come with the
/// arena and camera work.
/// </summary>
public class KamviraCameraShaker : Component
{
    /// <summary>Noise amplitude gain between shakes.</summary>
    public float IdleAmplitude = 0.1f;

    /// <summary>Noise frequency gain between shakes.</summary>
    public float IdleFrequency = 1f;

    private CameraNoise? _perlin;
    private VirtualCamera? _virtualCamera;

    protected override void OnCreated()
    {
        _virtualCamera = World.FindFirst<VirtualCamera>();
        _perlin = _virtualCamera?.GetComponent<CameraNoise>();
    }

    protected override void OnStart() => CameraReset();

    /// <summary>Shakes with these gains for <paramref name="duration"/> seconds of game time; a newer shake overwrites the gains, and the first to finish resets them.</summary>
    public virtual void ShakeCamera(float duration, float amplitude, float frequency) => StartRoutine(ShakeCameraCo(duration, amplitude, frequency));

    public virtual IEnumerator<Wait> ShakeCameraCo(float duration, float amplitude, float frequency)
    {
        if (_perlin.IsAlive())
        {
            _perlin.AmplitudeGain = amplitude;
            _perlin.FrequencyGain = frequency;
        }
        yield return Wait.Seconds(duration);
        CameraReset();
    }

    /// <summary>Back to the idle gains.</summary>
    public virtual void CameraReset()
    {
        if (!_perlin.IsAlive()) return;
        _perlin.AmplitudeGain = IdleAmplitude;
        _perlin.FrequencyGain = IdleFrequency;
    }
}
