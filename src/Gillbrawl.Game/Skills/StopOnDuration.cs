using System.Numerics;
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// The boomerang: flies out for <see cref="StopIn"/> seconds, stands for <see cref="StopTime"/>,
/// then turns back to its owner, may strike every target again on the way, and is caught
/// within <see cref="CloseCalculateDistance"/> of the owner (giving health back with
/// <see cref="DoRegen"/>). Without a live owner it keeps flying until its life runs out.
/// </summary>
public class StopOnDuration : Component, IContentSelfCheck
{
    public float StopIn = 3f;
    public float StopTime = 1f;

    /// <summary>The group a <see cref="CallAllArrow"/> recalls.</summary>
    public string? subidentifier;

    /// <summary>Filled by "SetAut"; the flight itself uses the object's own <see cref="Projectile"/>.</summary>
    public Projectile? proj;

    public bool Stopid;
    public bool Reseted;
    public float StopInRuntime;
    public float OldSpeed;
    public bool UseManualSpeed;
    public float ManualSpeed;

    /// <summary>Turning fraction per second toward the owner on the way back.</summary>
    public float RotationSpeed;

    /// <summary>Switch the hitbox's striking on when the way back begins.</summary>
    public bool CS;

    /// <summary>Kept for the designer; the boomerang does not play it.</summary>
    public AudioSource? audisor;

    public float CloseCalculateDistance = 1f;

    /// <summary>Percent of the owner's maximum health given back on the catch.</summary>
    public float RegenInBack = 1f;

    public bool DoRegen;
    public float rot_z;

    private Projectile? _proj;
    private DamageCollision? _dc;
    private bool _reported;

    [DesignerCommand("SetAut")]
    public void AutoProjComp() => proj = GetComponent<Projectile>();

    protected override void OnStart()
    {
        _proj = GetComponent<Projectile>();
        _dc = GetComponent<DamageCollision>();
    }

    protected override void OnFrame()
    {
        if (_proj == null || _proj.IsDestroyed)
        {
            SkillChecks.ReportOnce(this, ref _reported, "no Projectile on its object; it cannot stop or turn back.");
            return;
        }
        StopInRuntime += Time.DeltaTime;
        if (!Stopid)
        {
            if (StopInRuntime <= StopIn) return;
            OldSpeed = _proj.Speed;
            _proj.Speed = 0f;
            Stopid = true;
        }
        if (StopInRuntime <= StopIn + StopTime) return;

        // The way back: the speed is put back every frame, so nothing else can hold it.
        _proj.Speed = UseManualSpeed ? ManualSpeed : OldSpeed;
        if (!Reseted)
        {
            if (_dc != null)
            {
                if (CS) _dc.CanStrike = true;
                _dc.ResetContact();
            }
            Reseted = true;
        }
        if (_dc == null) return;
        var owner = _dc.Owner;
        // A fallen owner: nothing to turn to or be caught by; it flies on until its life ends.
        if (!owner.IsAlive() || owner.Object.IsDestroying()) return;

        var to = owner.Transform.Position - Transform.Position;
        rot_z = SkillMath.Heading(new Vector2(to.X, to.Y));
        Transform.Rotation = SkillMath.TurnToward(Transform.Rotation, rot_z, RotationSpeed * Time.DeltaTime);
        if (to.Length() > CloseCalculateDistance || Object.IsDestroying()) return;
        Destroy(Object);
        if (DoRegen) owner.TakeDamageUltraPierce(-RegenInBack);
    }

    public string? Validate() => SkillChecks.NeedsOnObject<Projectile>(this, "the boomerang stops and restarts its Projectile");
}
