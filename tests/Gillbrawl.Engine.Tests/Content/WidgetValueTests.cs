/*
 * Loads a scene of UI widgets through a HeadlessHost and checks that values written straight to
 * stored fields show in what the widgets display. The file sets fields such as "_value" and not
 * the properties over them, so the widgets have to bring their handles, captions and marks into
 * line themselves once they run. One scene holds all the widgets, and the single test steps the
 * host before it looks at each in turn. The last assertion looks at the drawn frame, not at the
 * objects.
 */
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Engine.Tests.Content;

using Text = Gillbrawl.Engine.UI.Text;

/// <summary>Widget values behind properties are written in content by their stored field's name ("_value", "_isOn").</summary>
public class WidgetValueTests
{
    /// <summary>
    /// Volume has both a handle and a fill so that one value can be followed into two rectangles.
    /// Loud and Overfull hold values outside their range on purpose: 5 with a maximum of 3, and a
    /// fill of 1.5. The paths start at "#Canvas" because that is the only root of the scene.
    /// </summary>
    private const string Scene = """
        {
          "kind": "Scene",
          "objects": [ {
            "name": "Canvas",
            "components": [ { "type": "Canvas" } ],
            "children": [
              { "name": "Volume", "components": [ { "type": "RectTransform", "SizeDelta": [200, 20] }, { "type": "Slider", "_value": 0.7, "HandleRect": "#Canvas/Volume/Area/Handle", "FillRect": "#Canvas/Volume/Fill" } ],
                "children": [
                  { "name": "Fill", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] },
                  { "name": "Area", "components": [ { "type": "RectTransform" } ], "children": [ { "name": "Handle", "components": [ { "type": "RectTransform" } ] } ] },
                ] },
              { "name": "Loud", "components": [ { "type": "RectTransform" }, { "type": "Slider", "_value": 5, "WholeNumbers": true, "MaxValue": 3 } ] },
              { "name": "Fps", "components": [ { "type": "RectTransform" }, { "type": "Toggle", "_isOn": false, "Graphic": "#Canvas/Fps/Mark:Image" } ],
                "children": [ { "name": "Mark", "components": [ { "type": "Image" } ] } ] },
              { "name": "Name", "components": [ { "type": "RectTransform" }, { "type": "InputField", "_text": "Pelindor", "TextComponent": "#Canvas/Name/Text", "Placeholder": "#Canvas/Name/Hint:Text" } ],
                "children": [ { "name": "Text", "components": [ { "type": "Text" } ] }, { "name": "Hint", "components": [ { "type": "Text", "Content": "Ketik..." } ] } ] },
              { "name": "Language", "components": [ { "type": "RectTransform" }, { "type": "Dropdown", "_value": 2, "Options": ["id", "en-US", "jv"], "CaptionText": "#Canvas/Language/Caption" } ],
                "children": [ { "name": "Caption", "components": [ { "type": "Text" } ] } ] },
              { "name": "Cooldown", "components": [ { "type": "Image", "Type": "Filled", "FillMethod": "Radial360", "_fillAmount": 0.7 } ] },
              { "name": "Overfull", "components": [ { "type": "Image", "_fillAmount": 1.5 } ] },
            ],
          } ],
        }
        """;

    [Fact]
    public void Slider_toggle_field_dropdown_and_fill_show_the_values_the_file_gives()
    {
        using var f = new ContentFixture().Write("scenes/Widgets.json", Scene);
        // The registry gets no additions, so the widget types named in the scene are known without
        // being registered.
        var lib = f.Library(new ContentTypes());
        using var host = new HeadlessHost(scenes: lib);
        Assert.True(host.World.LoadSceneNow("Widgets"));
        // The assertions below need frames to have run: what they read on the handle, fill,
        // caption and mark is worked out by the widgets and not written in the file.
        host.Step(2);
        var w = host.World;

        var volume = w.Find("Volume")!.GetComponent<Slider>()!;
        Assert.Equal(0.7f, volume.Value);
        // A value of 0.7 in a range of 0 to 1 puts the handle's left anchor at 0.7 and stretches
        // the fill up to 0.7. Four decimals are compared, since both are computed floats.
        Assert.Equal(0.7f, volume.HandleRect!.AnchorMin.X, 4);
        Assert.Equal(0.7f, volume.FillRect!.AnchorMax.X, 4);
        // "_value" stands before "MaxValue" in the file, so the limit has to hold whatever order
        // the fields are written in.
        Assert.Equal(3f, w.Find("Loud")!.GetComponent<Slider>()!.Value); // clamped to the range

        var fps = w.Find("Fps")!.GetComponent<Toggle>()!;
        Assert.False(fps.IsOn);
        // Hidden means drawn with zero alpha; the Mark object itself is still there.
        Assert.Equal(0f, fps.Graphic!.DrawColor.A); // the mark is hidden

        var name = w.Find("Name")!.GetComponent<InputField>()!;
        Assert.Equal("Pelindor", name.Text);
        Assert.Equal("Pelindor", name.TextComponent!.Content);
        // The hint has text of its own, "Ketik...", but a field that already holds a name must not
        // show it.
        Assert.Equal(0f, name.Placeholder!.DrawColor.A);

        var language = w.Find("Language")!.GetComponent<Dropdown>()!;
        Assert.Equal(2, language.Value);
        // The value is an index counted from zero, so 2 picks the third option, and the caption
        // follows although the file gives it no text.
        Assert.Equal("jv", language.CaptionText!.Content);

        Assert.Equal(0.7f, w.Find("Cooldown")!.GetComponent<Image>()!.FillAmount);
        // The file's 1.5 comes back as 1, the top of the fill range, although it went in through
        // the stored field.
        Assert.Equal(1f, w.Find("Overfull")!.GetComponent<Image>()!.FillAmount);
        // Shows that the loaded name really reaches the screen as a text draw, which the object
        // checks above cannot prove.
        Assert.Contains(host.Draw.LastFrame, c => c.Kind == DrawKind.Text && c.Text == "Pelindor");
    }
}
