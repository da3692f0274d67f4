using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// A time table of damage factors for its hitboxes: when an entry's time (seconds since the object
/// appeared) passes, the entry is dropped and the next entry's factor applies.
/// </summary>
public class SeritLandakOptimalDistanceDamage : Component
{
    /// <summary>x: seconds after the object appeared; y: a factor.</summary>
    public List<Vector2> Distance = new();

    public List<DamageCollision> dc = new();
    public float StartingDamage = 0.25f;
    public float CurrentDamage;
    public float SpawnTime;

    protected override void OnStart()
    {
        SpawnTime = Time.Time;
        CurrentDamage = StartingDamage;
    }

    protected override void OnFrame()
    {
        if (Distance.Count > 0 && Time.Time > SpawnTime + Distance[0].X)
        {
            Distance.RemoveAt(0);
            if (Distance.Count > 0) CurrentDamage = Distance[0].Y;
        }
        for (int i = 0; i < dc.Count; i++)
            if (dc[i].IsAlive()) dc[i].PercentOfOvverideDMG = CurrentDamage;
    }
}
