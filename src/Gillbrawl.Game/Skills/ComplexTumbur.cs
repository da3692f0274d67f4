using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// An impact: strikes every fighter it touches once, then explodes once (effect, event, shake)
/// 0.05 s after the first victim, a barricade, or its parent reaching the arena's edge.
/// Disabling re-arms it. It never destroys itself: <see cref="OnTumbur"/> or a lifetime part does.
/// </summary>
public class ComplexTumbur : Component, IContactListener, IContentValidation
{
    public EventList OnTumbur = new();

    /// <summary>Tags of objects that set it off on contact.</summary>
    public List<string> Baricade = new();

    /// <summary>Where the base damage comes from.</summary>
    public DamageCollision? dc;

    public List<StatusComplex> OnHitStats = new();
    public SceneObject? ImpactEffect;
    public float DamagePercentage = 1f;
    public float Force;
    public float ForceDuration = 0.2f;

    /// <summary>Push along the impact's up direction instead of its right.</summary>
    public bool UpForce;

    public float ShakeDuration = 0.5f;
    public float ShakeApplitude = 0.5f;
    public float ShakeFrequency = 10f;

    /// <summary>Kept with the template; nothing reads it.</summary>
    public bool CalledOut;

    /// <summary>Victims already struck.</summary>
    public List<SceneObject> Marked = new();

    public bool Exploded;

    /// <summary>Seconds from the trigger to the explosion.</summary>
    public const float ExplosionDelay = 0.05f;

    /// <summary>How far nearer the viewer the explosion is placed.</summary>
    public const float EffectDepth = -3f;

    private bool _reportedNoDc;

    void IContactListener.OnContactStay(Collider2D other)
    {
        var obj = other.Object;
        if (IsMarked(obj)) return;
        var hp = obj.GetComponent<Health>();
        if (hp != null)
        {
            hp.TakeDamage(BaseDamage() * DamagePercentage, GetComponent<Collider2D>());
            var push = obj.GetComponent<BruteForce>();
            if (push != null)
            {
                push.Force = (UpForce ? Transform.Up : Transform.Right) * Force;
                push.Times = ForceDuration;
            }
            if (OnHitStats.Count > 0 && obj.GetComponent<CharaBaseBehaviour>() is { } host)
            {
                for (int i = 0; i < OnHitStats.Count; i++)
                {
                    var s = OnHitStats[i];
                    if (s != null) host.AddEffect(s.stats, s.ampl);
                }
            }
            Marked.Add(obj);
            Explode();
        }
        for (int i = 0; i < Baricade.Count; i++)
        {
            Log.Info(other.Tag);
            if (other.Object.CompareTag(Baricade[i])) Explode();
        }
    }

    private bool IsMarked(SceneObject obj)
    {
        for (int i = 0; i < Marked.Count; i++)
            if (ReferenceEquals(Marked[i], obj)) return true;
        return false;
    }

    private float BaseDamage()
    {
        if (dc.IsAlive()) return dc.Damage;
        KitReport.Once(ref _reportedNoDc, "ComplexTumbur on '" + Name + "': dc (the hitbox giving the damage) is not set; it strikes for 0.");
        return 0f;
    }

    protected override void OnFrame()
    {
        if (Exploded) return;
        var parent = Transform.Parent;
        var arena = WorldDunia.dunia;
        // A fighter gone mid-flight or no arena: no edge to test against.
        if (parent == null || !parent.Object.IsAlive() || !arena.IsAlive()) return;
        var p = parent.Position;
        // The arena clamp puts objects exactly on the edge, so equality is the test.
        if (p.X == arena.WorldWide1 || p.X == arena.WorldWide || p.Y == arena.WorldLow || p.Y == arena.WorldHeight)
            Explode();
    }

    /// <summary>Starts the explosion unless it has already happened since the last enabling.</summary>
    public void Explode()
    {
        if (Exploded) return;
        Exploded = true;
        StartRoutine(Explosion());
    }

    private IEnumerator<Wait> Explosion()
    {
        yield return Wait.Seconds(ExplosionDelay);
        if (ImpactEffect != null)
            Instantiate(ImpactEffect, Transform.Position + new Vector3(0, 0, EffectDepth), Transform.Rotation);
        OnTumbur.Invoke();
        KamviraCameraShaker.Find(World)?.ShakeCamera(ShakeDuration, ShakeApplitude, ShakeFrequency);
        yield return Wait.NextFrame;
    }

    protected override void OnDisabled()
    {
        Exploded = false;
        Marked.Clear();
    }

    public bool Check(List<string> problems)
    {
        int before = problems.Count;
        if (dc == null) problems.Add("dc: the hitbox giving the impact's damage is not set");
        for (int i = 0; i < OnHitStats.Count; i++)
            if (OnHitStats[i]?.stats == null) problems.Add("OnHitStats[" + i + "].stats: no status effect is set");
        return problems.Count == before;
    }
}
