using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>What the battle controller needs on the root of a fighter template, for the content checks.</summary>
public static class FighterParts
{
    /// <summary>
    /// The first part missing on <paramref name="template"/>'s root, or null: the side's fighter
    /// base, <see cref="Health"/>, <see cref="CharacterAttribution"/>, the body
    /// <see cref="DamageCollision"/>, and for the player's fish also <see cref="Movement"/>
    /// (the HUD's skill icons and dials).
    /// </summary>
    public static string? Missing(SceneObject template, bool player)
    {
        if (player ? template.GetComponent<PlayerBehaviour>() == null : template.GetComponent<EnemyBehaviour>() == null)
            return player ? "PlayerBehaviour" : "EnemyBehaviour";
        if (template.GetComponent<Health>() == null) return "Health";
        if (template.GetComponent<CharacterAttribution>() == null) return "CharacterAttribution";
        if (template.GetComponent<DamageCollision>() == null) return "DamageCollision (the body hitbox)";
        if (player && template.GetComponent<Movement>() == null) return "Movement";
        return null;
    }

    /// <summary>A content problem for the template in <paramref name="field"/>, or null when it has every part.</summary>
    public static string? Check(string field, SceneObject template, bool player)
    {
        var missing = Missing(template, player);
        return missing == null ? null
            : field + ": the fighter template '" + template.Name + "' has no " + missing + " on its root (a " + (player ? "player" : "enemy")
              + " fighter needs " + (player ? "PlayerBehaviour" : "EnemyBehaviour") + ", Health, CharacterAttribution, a body DamageCollision" + (player ? " and Movement" : "") + ")";
    }
}
