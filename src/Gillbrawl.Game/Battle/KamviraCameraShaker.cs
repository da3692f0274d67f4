using System.Numerics;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// The battle camera's shake: keeps a small idle sway on the noise of the scene's virtual camera
/// and raises it to a shake for a while when hitboxes strike or explosions go off. Shakes do not
/// queue or stack: each overwrites the gains at once, and the first one to run out puts the idle
/// gains back (which can cut a later, longer shake short). A shake is state advanced in the
/// frame step, so the many strikes of a fight allocate nothing.
/// </summary>
public class KamviraCameraShaker : Component
{
    /// <summary>Noise amplitude gain between shakes.</summary>
    public float IdleAmplitude = 0.1f;

    /// <summary>Noise frequency gain between shakes.</summary>
    public float IdleFrequency = 1f;

    /// <summary>Amplitude gain of a shake given by its duration only.</summary>
    public float DefaultShakeAmplitude = 0.5f;

    /// <summary>Frequency gain of a shake given by its duration only.</summary>
    public float DefaultShakeFrequency = 10f;

    /// <summary>Nothing reads it.</summary>
    public Vector3 _initialPosition;

    /// <summary>Nothing reads it.</summary>
    public float _initialRotation;

    public CameraNoise? _perlin;
    public VirtualCamera? _virtualCamera;

    /// <summary>Seconds of <see cref="Shake"/>.</summary>
    public const float BindingShakeDuration = 0.5f;

    // Game times at which running shakes run out; each one puts the idle gains back.
    private readonly long[] _ends = new long[MaxShakes];
    private int _endCount;
    private const int MaxShakes = 16;

    protected override void OnCreated() => FindCamera();

    private void FindCamera()
    {
        _virtualCamera = World.FindFirst<VirtualCamera>();
        _perlin = _virtualCamera?.GetComponent<CameraNoise>();
    }

    protected override void OnStart()
    {
        // The camera may come after the shaker in the scene.
        if (!_perlin.IsAlive()) FindCamera();
        CameraReset();
    }

    /// <summary>The scene's shaker, from the component registry (no search of the tree, no allocation).</summary>
    public static KamviraCameraShaker? Find(World world)
    {
        foreach (var s in world.Scan<KamviraCameraShaker>()) return s;
        return null;
    }

    /// <summary>A shake of <paramref name="duration"/> seconds with the default gains.</summary>
    public virtual void ShakeCamera(float duration) => ShakeCamera(duration, DefaultShakeAmplitude, DefaultShakeFrequency);

    /// <summary>A shake with these gains for <paramref name="duration"/> seconds of game time.</summary>
    public virtual void ShakeCamera(float duration, float amplitude, float frequency)
    {
        SetGains(amplitude, frequency);
        long end = Time.GameTicks + FrameTime.ToTicks(duration);
        if (_endCount < MaxShakes)
        {
            _ends[_endCount++] = end;
            return;
        }
        // Full: the latest end is dropped (it could only reset a gain that is idle by then or cut short anyway).
        int latest = 0;
        for (int i = 1; i < _endCount; i++)
            if (_ends[i] > _ends[latest]) latest = i;
        if (end < _ends[latest]) _ends[latest] = end;
    }

    /// <summary>The same shake as a waiting routine, for callers that want to wait on it.</summary>
    public virtual IEnumerator<Wait> ShakeCameraCo(float duration, float amplitude, float frequency)
    {
        SetGains(amplitude, frequency);
        yield return Wait.Seconds(duration);
        CameraReset();
    }

    /// <summary>Back to the idle gains.</summary>
    public virtual void CameraReset() => SetGains(IdleAmplitude, IdleFrequency);

    /// <summary>Half a second with the default gains, for designer bindings and animation events.</summary>
    [Bindable]
    public void Shake() => ShakeCamera(BindingShakeDuration);

    protected override void OnFrame()
    {
        if (_endCount == 0) return;
        long now = Time.GameTicks;
        int kept = 0;
        bool ranOut = false;
        for (int i = 0; i < _endCount; i++)
        {
            if (_ends[i] <= now) ranOut = true;
            else _ends[kept++] = _ends[i];
        }
        _endCount = kept;
        if (ranOut) CameraReset();
    }

    private void SetGains(float amplitude, float frequency)
    {
        if (!_perlin.IsAlive()) return;
        _perlin.AmplitudeGain = amplitude;
        _perlin.FrequencyGain = frequency;
    }
}
