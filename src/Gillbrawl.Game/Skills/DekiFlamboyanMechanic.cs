using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// A scripted move of a wandering enemy: its AI skills are switched off while it swims to a
/// marker ("&lt;fighter&gt;You Magic", placed by <see cref="AnimatiorSetBool"/>); the animation bool
/// "Reached" tells its state machine it got there, and the last event opens every skill again
/// (or <see cref="CutShort"/>, when a stun takes the fighter out of the move first).
/// </summary>
public class DekiFlamboyanMechanic : Component
{
    public float ReachRadius = 3f;

    /// <summary>The scripted move is under way.</summary>
    public bool HasSeted;

    /// <summary>
    /// While the move runs, the skill gates beside it (<see cref="AiSkillStater"/>,
    /// <see cref="PlaceOnOther"/>, <see cref="AmmoReqSkill"/>) write nothing, so the skills stay as the
    /// move closed them; without it the next frame's gates reopen theirs.
    /// </summary>
    public bool HoldGates;

    public Animator? anim;

    public const string MarkerSuffix = "You Magic";
    public const string ReachedBool = "Reached";

    private string? _markerName;
    private SceneObject? _marker;

    /// <summary>The marker's name for this fighter.</summary>
    public string MarkerName => _markerName ??= MarkerNameOf(Object);

    public static string MarkerNameOf(SceneObject fighter) => fighter.Name + MarkerSuffix;

    /// <summary>Whether a scripted move of <paramref name="fighter"/> that holds the gates is under way.</summary>
    public static bool Holds(SceneObject fighter) => fighter.GetComponent<DekiFlamboyanMechanic>() is { HasSeted: true, HoldGates: true };

    [Bindable]
    public void SetFlamboyamMagic()
    {
        DestroyMarker();
        var ai = GetComponent<WanderEnemyAI>();
        if (ai != null) SetAll(ai, false);
        HasSeted = true;
    }

    [Bindable]
    public void UnleashMagic()
    {
        var ai = GetComponent<WanderEnemyAI>();
        DestroyMarker();
        if (ai != null) SetAll(ai, true);
        Anim()?.SetBool(ReachedBool, false);
        HasSeted = false;
    }

    /// <summary>
    /// Ends a move that something else has cut short: a hold that plays "Idle" (a stun) leaves the
    /// move's clips before their last event, so nothing else would open the skills again.
    /// </summary>
    public void CutShort()
    {
        if (HasSeted) UnleashMagic();
    }

    private static void SetAll(WanderEnemyAI ai, bool canFire)
    {
        // No skill chosen by chance while the move runs: every attack starts a wander.
        ai.Chance = 0f;
        var skills = ai.Skill;
        for (int i = 0; i < skills.Count; i++)
            if (skills[i] != null) skills[i].CanTriggerNow = canFire;
    }

    private void DestroyMarker()
    {
        var m = FindMarker();
        if (m != null) Destroy(m);
        _marker = null;
    }

    private SceneObject? FindMarker()
    {
        if (_marker.IsAlive() && !_marker.DestroyRequested && _marker.ActiveInHierarchy) return _marker;
        _marker = World.Find(MarkerName);
        return _marker;
    }

    private Animator? Anim() => anim.IsAlive() ? anim : anim = GetComponent<Animator>();

    protected override void OnFrame()
    {
        if (!HasSeted) return;
        var m = FindMarker();
        if (m == null) return;
        if (Vector3.Distance(Transform.Position, m.Transform.Position) <= ReachRadius)
            Anim()?.SetBool(ReachedBool, true);
    }
}
