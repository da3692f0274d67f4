using System.Numerics;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// The waypoints of a battle scene: the marker object and its descendants. The scene's first
/// marker supplies the base set; a marker enabled later (by a skill) replaces the active set while
/// it is enabled, and the base set comes back when it goes.
/// </summary>
public class AIMarker : Component
{
    /// <summary>Smallest x-y distance of a drawn waypoint from both given points.</summary>
    public float Distance = 10f;

    /// <summary>The active waypoint set.</summary>
    public static List<Transform> trs = new();

    /// <summary>The base set, from the scene's first marker.</summary>
    public static List<Transform> trsBefore = new();

    /// <summary>The marker that supplied the base set.</summary>
    public static AIMarker? First;

    /// <summary>Copies of the two sets, refreshed each frame for inspection.</summary>
    public List<Transform> b1 = new(), b2 = new();

    /// <summary>Random draws before <see cref="GetPoint"/> falls back to the farthest waypoint.</summary>
    public const int MaxDraws = 32;

    static AIMarker() => EngineStatics.Register(static () =>
    {
        trs = new List<Transform>();
        trsBefore = new List<Transform>();
        First = null;
    });

    protected override void OnEnabled()
    {
        var set = new List<Transform>();
        Collect(Transform, set);
        trs = set;
        // A marker left over from an earlier scene is gone and counts as none.
        if (!First.IsAlive())
        {
            trsBefore = set;
            First = this;
        }
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    protected override void OnDisabled() => trs = trsBefore;

    protected override void OnFrame()
    {
        b1.Clear();
        b1.AddRange(trs);
        b2.Clear();
        b2.AddRange(trsBefore);
    }

    /// <summary>
    /// A random waypoint of the active set lying at least the scene marker's <see cref="Distance"/>
    /// from both points in x and y. After <see cref="MaxDraws"/> refused draws, the waypoint whose
    /// nearer distance to the two points is largest; null when the set has no live waypoint.
    /// </summary>
    public static Transform? GetPoint(Transform? posko, Transform? pisko)
    {
        var set = trs;
        var world = posko?.Object.World ?? pisko?.Object.World ?? World.Current;
        if (set.Count == 0 || world == null) return null;
        var a = Flat(posko);
        var b = Flat(pisko);
        float distance = SceneDistance(world);
        var random = world.Random;
        for (int draw = 0; draw < MaxDraws; draw++)
        {
            var candidate = set[random.Range(0, set.Count)];
            if (candidate == null || !candidate.Object.IsAlive()) continue;
            if (Nearer(candidate, a, b) >= distance) return candidate;
        }
        Transform? best = null;
        float bestGap = float.NegativeInfinity;
        for (int i = 0; i < set.Count; i++)
        {
            var t = set[i];
            if (t == null || !t.Object.IsAlive()) continue;
            float gap = Nearer(t, a, b);
            if (gap > bestGap)
            {
                bestGap = gap;
                best = t;
            }
        }
        return best;
    }

    private static Vector2? Flat(Transform? t)
    {
        if (t == null || !t.Object.IsAlive()) return null;
        var p = t.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The nearer x-y distance of a waypoint to the two points (an absent point is infinitely far).</summary>
    private static float Nearer(Transform t, Vector2? a, Vector2? b)
    {
        var p3 = t.Position;
        var p = new Vector2(p3.X, p3.Y);
        float da = a.HasValue ? Vector2.Distance(p, a.Value) : float.PositiveInfinity;
        float db = b.HasValue ? Vector2.Distance(p, b.Value) : float.PositiveInfinity;
        return MathF.Min(da, db);
    }

    private static float SceneDistance(World world)
    {
        foreach (var m in world.Scan<AIMarker>()) return m.Distance;
        return 10f;
    }
}
