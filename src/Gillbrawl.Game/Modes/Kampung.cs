using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>One village of the village menu, set by the designer inside <see cref="BattleKampung.Perdandingan"/>.</summary>
public class Kampung
{
    /// <summary>Key of the village's button, of the settings record's last village, the root of its stage slots, and table and key of its title.</summary>
    public string Name = "Kampung Citarung";

    /// <summary>Scenery shown while the village is displayed.</summary>
    public SceneObject? obju;

    /// <summary>Designer note; nothing reads it.</summary>
    public string Parent = "";

    /// <summary>Picture on the village button while the village is open.</summary>
    public Picture? PenampakanKampung;

    /// <summary>The village's stage slots, in display order.</summary>
    public Tenar[] battle = Array.Empty<Tenar>();

    /// <summary>Designer flag; nothing reads it.</summary>
    public bool Unlocked;

    /// <summary>Designer note; nothing reads it.</summary>
    public string BadatLoc = "";

    /// <summary>Designer template stage; nothing reads it.</summary>
    public BattleData? template;

    /// <summary>Page keys: holding key r (from 0) opens page r + 2.</summary>
    public TavoItem[] PartAcessItem = Array.Empty<TavoItem>();

    /// <summary>Designer objects; nothing reads them.</summary>
    public SceneObject[] EnemyLayer = Array.Empty<SceneObject>();

    /// <summary>The village pass; none: the village is always open.</summary>
    public KampungLokalSave? AccessItem;

    /// <summary>The village button built for this village when the menu starts.</summary>
    public Button? MyButton;

    /// <summary>Designer note; nothing reads it.</summary>
    public string LastKampung = "";

    /// <summary>Designer flag.</summary>
    public bool Send;

    /// <summary>Sets the root of every stage slot to the village's name.</summary>
    public void PerbaikiKetenaran()
    {
        for (int i = 0; i < battle.Length; i++)
            if (battle[i] != null) battle[i].Root = Name;
    }

    /// <summary>Kept for the designer's button; it does nothing.</summary>
    public void GenerateFromLayer()
    {
    }
}

/// <summary>A group of villages in the designer's list <see cref="BattleKampung.kmpung"/>; nothing reads it.</summary>
public class KampungFamily
{
    public string Name = "";
    public string Na1 = "";
    public string Na2 = "";
    public string Na3 = "";
    public KampungLokalSave? AccessItem;
    public KampungLokalSave? AccessItem1;
    public KampungLokalSave? AccessItem2;
}

/// <summary>A text with a flag.</summary>
public class StringBool
{
    public string Str = "";
    public bool bl;
}
