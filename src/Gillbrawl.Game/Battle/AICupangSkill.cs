using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>One AI skill of an enemy: what it fires, from which distances, how often, and whether a gate allows it now.</summary>
public class AICupangSkill
{
    /// <summary>A label for designers; nothing reads it.</summary>
    public string Identifier = "RockBash";

    /// <summary>"Wander", "Rush" or anything else; read by <see cref="WanderEnemyAI"/>.</summary>
    public string AIUse = "";

    /// <summary>The animation trigger or bool fired.</summary>
    public string AnimationTrigger = "";

    /// <summary>The skill fires only while a gate (or the designer) has set this.</summary>
    public bool CanTriggerNow;

    /// <summary>The range band, world units from <see cref="position"/> to the target, both ends included.</summary>
    public float MinDistance = 3f, MaxDistance = 3f;

    /// <summary>Seconds between uses, drawn in this range at each use.</summary>
    public float MinDelay = 5f, MaxDelay = 10f;

    /// <summary>Seconds until the skill may fire again; cool-down effects shorten it.</summary>
    public float IO;

    /// <summary>Where the distance is measured from.</summary>
    public Transform? position;
}
