using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Data;

/// <summary>A fish: a playable fighter with its rarity and skill cards.</summary>
public class CupangCharacter : TavoItem
{
    // The fighter behind each fish is a large tree (skills, effects, animators) that only a
    // battle, the bag's detail or a card reads: the menu lists the fish without loading it.
    [Serialized, ContentName("Character")]
    private DeferredTemplate? _character;

    [Serialized, ContentName("CharacterMedel")]
    private DeferredTemplate? _characterMedel;

    /// <summary>The fighter template spawned in battle (stats and movement components on it), read from its file when first asked for.</summary>
    public SceneObject? Character
    {
        get => _character?.Root;
        set => _character = value == null ? null : DeferredTemplate.Of(value);
    }

    /// <summary>Display model for menus, used instead of <see cref="Character"/> when set.</summary>
    public SceneObject? CharacterMedel
    {
        get => _characterMedel?.Root;
        set => _characterMedel = value == null ? null : DeferredTemplate.Of(value);
    }

    /// <summary>True once the fighter template is in memory (asking for <see cref="Character"/> loads it).</summary>
    public bool FighterLoaded => _character is { IsLoaded: true };

    public StatusEffectGlobalVarialbe.Rarity _Rarity = StatusEffectGlobalVarialbe.Rarity.Common;

    /// <summary>Card of the basic dash.</summary>
    public TexDes bsa = new();

    public TexDes sk1 = new();
    public TexDes sk2 = new();
    public TexDes sk3 = new();

    /// <summary>Card of the passive.</summary>
    public TexDes psv = new();

    /// <summary>Damage figures by hitbox label, written by the hitbox tools; not read at run time.</summary>
    public List<FloatString> FS = new();

    /// <summary>Placeholder picture for a card without one (set by content only).</summary>
    [Serialized]
    private Picture? nus = null;

    public override string Typical() => "Character";

    public override string? Validate()
    {
        var problem = base.Validate();
        if (problem != null) return problem;
        if (_character == null) return "Character: every fish needs its fighter template (the fish the battle spawns)";
        // A template not loaded yet was checked by the content check's own pass, which loads
        // every template with the fish that names it.
        return _character.IsLoaded ? Battle.FighterParts.Check("Character", _character.Root, player: true) : null;
    }

    public override string SubCall() => "Cupang";

    /// <summary>Hands the three skill cards' pictures to the fighter template's movement component.</summary>
    [DesignerCommand("Set Skill Icon By This")]
    public void SetIconSkillByThis()
    {
        var movement = FighterPart<Movement>();
        movement?.ChangeIcon(sk1.tex, sk2.tex, sk3.tex);
    }

    /// <summary>Copies "AtkCD", "AtkDMG" and "HP" of the template values from the fighter template's stats.</summary>
    [DesignerCommand("SetAttByChar")]
    public void SetAttsByChar()
    {
        var stats = FighterPart<CharacterAttribution>();
        if (stats == null) return;
        foreach (var value in Variable)
        {
            switch (value.Name)
            {
                case "AtkCD": value.Quantity = stats.AtkCD; break;
                case "AtkDMG": value.Quantity = stats.AtkDamage; break;
                case "HP": value.Quantity = stats.MaxHP; break;
            }
        }
    }

    /// <summary>Takes the skill pictures from the fighter template, then fills empty cards.</summary>
    [DesignerCommand("AutoSprite")]
    public void AutoSprite()
    {
        var movement = FighterPart<Movement>();
        if (movement == null) return;
        sk1.tex = movement.Skill1Image;
        sk2.tex = movement.Skill2Image;
        sk3.tex = movement.Skill3Image;
        SetItNull(bsa, "Basic Dash");
        SetItNull(sk1, "Skill 1");
        SetItNull(sk2, "Skill 2");
        SetItNull(sk3, "Skill 3");
        SetItNull(psv, "Passive");
    }

    /// <summary>A card without a picture gets the placeholder; one without a title gets <paramref name="Dul"/>.</summary>
    public void SetItNull(TexDes des, string Dul)
    {
        if (des.tex == null) des.tex = nus;
        if (string.IsNullOrEmpty(des.Judul)) des.Judul = Dul;
    }

    private T? FighterPart<T>() where T : class
    {
        if (Character == null)
        {
            Log.Error("Fish '" + ID + "' (" + ((Asset)this).Name + "): Character is not set, so there is no fighter template to read.");
            return null;
        }
        var part = Character.GetComponentInChildren<T>(includeInactive: true);
        if (part == null) Log.Error("Fish '" + ID + "' (" + ((Asset)this).Name + "): its fighter template '" + Character.Name + "' has no " + typeof(T).Name + ".");
        return part;
    }
}
