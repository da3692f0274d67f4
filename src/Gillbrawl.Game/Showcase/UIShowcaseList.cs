using Gillbrawl.Engine.UI;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Showcase;

/// <summary>
/// Fills its object with <see cref="Count"/> copies of <see cref="Template"/> when it starts (the
/// showcase's list of fish buttons: one template, many rows, laid out by the object's layout
/// group). Copy i is named "<see cref="ItemName"/> i+1"; its <see cref="NamePath"/> text reads
/// the next of <see cref="Names"/> and "#i+1", its <see cref="DetailPath"/> text a level and the
/// next of <see cref="Details"/>, its <see cref="IconPath"/> image takes the next of <see cref="Colors"/>.
/// </summary>
public sealed class UIShowcaseList : Component
{
    public SceneObject? Template;
    public int Count = 50;
    public string ItemName = "Fish";
    public string NamePath = "Name";
    public string DetailPath = "Level";
    public string IconPath = "Icon";
    public List<string> Names = new();
    public List<string> Details = new();
    public List<Color> Colors = new();

    protected override void OnStart()
    {
        if (!Template.IsAlive()) return;
        for (int i = 0; i < Count; i++)
        {
            var item = Instantiate(Template, Transform);
            item.Name = ItemName + " " + (i + 1);
            if (Names.Count > 0 && item.FindChild(NamePath)?.GetComponent<Text>() is { } name)
                name.Content = Names[i % Names.Count] + " #" + (i + 1);
            if (Details.Count > 0 && item.FindChild(DetailPath)?.GetComponent<Text>() is { } detail)
                detail.Content = "LV " + (1 + i * 7 % 30) + "  •  " + Details[i % Details.Count];
            if (Colors.Count > 0 && item.FindChild(IconPath)?.GetComponent<Image>() is { } icon)
                icon.Color = Colors[i % Colors.Count];
        }
    }
}
