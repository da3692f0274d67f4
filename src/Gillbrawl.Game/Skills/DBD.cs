using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>A hitbox that grows stronger the longer its object has been out: from <see cref="Minimal"/> up to <see cref="Maximal"/> at <see cref="TimeRequirment"/> s.</summary>
public class DBD : Component, IContentSelfCheck
{
    public float Minimal = 0.5f;
    public float Maximal = 1.5f;
    public float TimeRequirment = 5f;

    /// <summary>Seconds since it started.</summary>
    public float TimeRequirment2 = 5f;

    /// <summary>Kept with the template; nothing reads it.</summary>
    public float DamageMultiplier = 1.2f;

    public DamageCollision? dc;

    protected override void OnStart()
    {
        TimeRequirment2 = 0f;
        dc = GetComponent<DamageCollision>();
    }

    protected override void OnFrame()
    {
        TimeRequirment2 += Time.DeltaTime;
        if (dc.IsAlive()) dc.PercentOfOvverideDMG = Factor(TimeRequirment2);
    }

    /// <summary>The factor after <paramref name="elapsed"/> seconds.</summary>
    public float Factor(float elapsed) => Math.Clamp(elapsed / TimeRequirment * Maximal, Minimal, MathF.Max(Minimal, Maximal));

    public string? Validate() =>
        TimeRequirment > 0f ? null : "TimeRequirment: must be above 0 (it divides the elapsed time)";
}
