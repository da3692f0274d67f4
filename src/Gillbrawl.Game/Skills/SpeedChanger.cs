using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>One change of its <see cref="Projectile"/>'s speed (and, with <see cref="BWwaawwaw"/>, of the hitbox's striking) <see cref="OnTime"/> seconds after it starts.</summary>
public class SpeedChanger : Component, IContentSelfCheck
{
    /// <summary>Seconds left until the change.</summary>
    public float OnTime = 1f;

    /// <summary>The new speed.</summary>
    public float SpeedTCa;

    public AudioSource? Audaa;

    /// <summary>Also set the hitbox's striking to <see cref="CS"/>.</summary>
    public bool BWwaawwaw;

    public bool CS = true;

    /// <summary>The change is done.</summary>
    public bool Has;

    private Projectile? _proj;
    private DamageCollision? _dc;

    protected override void OnStart()
    {
        _proj = GetComponent<Projectile>();
        _dc = GetComponent<DamageCollision>();
    }

    protected override void OnFrame()
    {
        if (Has) return;
        OnTime -= Time.DeltaTime;
        if (OnTime > 0f) return;
        if (BWwaawwaw && _dc != null) _dc.CanStrike = CS;
        if (_proj != null) _proj.Speed = SpeedTCa;
        if (Audaa.IsAlive()) Audaa.Play();
        Has = true;
    }

    public string? Validate() => SkillChecks.NeedsOnObject<Projectile>(this, "it changes the Projectile's speed");
}
