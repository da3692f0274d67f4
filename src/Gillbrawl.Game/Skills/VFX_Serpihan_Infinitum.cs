using System.Numerics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// A visual effect that wanders: every <see cref="NoiseTime"/> seconds it picks its start
/// position or one <see cref="Multiplier"/> lower in x and/or z, and glides there.
/// </summary>
public class VFX_Serpihan_Infinitum : Component
{
    public Vector3 TargetPosition;

    /// <summary>Fraction of the way per second.</summary>
    public float Speed = 1f;

    public float Multiplier = 2f;
    public float NoiseTime = 2f;
    public Vector3 DefaultPosition;

    /// <summary>Seconds to the next pick.</summary>
    public float Times;

    protected override void OnStart() => DefaultPosition = Transform.LocalPosition;

    protected override void OnFrame()
    {
        if (Times <= 0f)
        {
            // -1 or 0 each: the wander only ever goes toward -x and -z, as designed.
            int a = Random.Range(-1, 1), b = Random.Range(-1, 1);
            TargetPosition = DefaultPosition + new Vector3(a * Multiplier, 0f, b * Multiplier);
            Times = NoiseTime;
        }
        float t = Math.Clamp(Speed * Time.DeltaTime, 0f, 1f);
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, TargetPosition, t);
        Times -= Time.DeltaTime;
    }
}
