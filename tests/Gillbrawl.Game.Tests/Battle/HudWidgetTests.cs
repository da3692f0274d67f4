/*
 * Checks three battle HUD components by building small scenes in a BattleFixture, stepping frames
 * and reading back what the components wrote. DisableUnReady sets a canvas's Enabled, GriefFriend
 * copies one icon's image and slider values onto another, and SetTextureImageWhenPlayerName swaps
 * an image's picture and colour when the name in the settings matches. Inputs are set first and a
 * frame is stepped afterwards, because the components only react while the world steps. Pair, Pic
 * and Settings build the scene pieces, and each test owns its fixture, so no state passes between
 * tests.
 */
using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>The battle HUD's small widgets: the controls canvas gate, the status icon mirror and the hidden-name picture.</summary>
public class HudWidgetTests
{
    /// <summary>
    /// None builds the fixture without a controller, Waiting has one whose round was not started,
    /// and Running calls StartRound before the frame.
    /// </summary>
    public enum Controller { None, Waiting, Running }

    /// <summary>
    /// Two conditions must hold together: the round runs and the time scale lies above 0.1. The
    /// limit itself is excluded, so 0.1 hides the canvas and 0.11 shows it.
    /// </summary>
    [Theory]
    [InlineData(Controller.None, 1f, false)]
    [InlineData(Controller.Waiting, 1f, false)]
    [InlineData(Controller.Running, 1f, true)]
    [InlineData(Controller.Running, 0.1f, false)]
    [InlineData(Controller.Running, 0.11f, true)]
    [InlineData(Controller.Running, 0f, false)]
    public void The_controls_show_while_a_round_runs_in_running_time(Controller controller, float timeScale, bool shown)
    {
        using var f = new BattleFixture(controller: controller != Controller.None);
        var canvas = f.World.Create("Controls").AddComponent<Canvas>();
        canvas.Object.AddComponent<DisableUnReady>().mb = canvas;
        // The canvas starts in the opposite state, so the assertion passes only if the component
        // really wrote Enabled during the step.
        canvas.Enabled = !shown;
        if (controller == Controller.Running) f.StartRound();
        f.World.Time.TimeScale = timeScale;
        f.Step();
        Assert.Equal(shown, canvas.Enabled);

        // And back once the round is over or the controller is gone.
        f.World.Time.TimeScale = 1f;
        // The time scale is back at 1, so the missing controller alone must hide the canvas. With
        // Controller.None there is nothing to destroy.
        if (f.Controller != null) f.World.Destroy(f.Controller.Object);
        f.Step(2);
        Assert.False(canvas.Enabled);
    }

    private static Picture Pic(string name) => new() { Name = name };

    /// <summary>A HUD icon (image, mirror, inside a slider, with a fill-colour image) following a fresh world icon.</summary>
    private static (GriefFriend Mirror, Image World, Slider WorldBar, Slider HudBar, Image Tint) Pair(BattleFixture f, bool seler = false, bool slider = true)
    {
        var world = f.World.Instantiate(BattleFixture.WorldIconTemplate());
        var worldImage = world.GetComponent<Image>()!;
        var worldBar = world.GetComponent<Slider>()!;
        var barObject = f.World.Create("HUD Bar");
        barObject.AddComponent<RectTransform>();
        var hudBar = barObject.AddComponent<Slider>();
        // Being a child of the bar is the icon's only link to it: the mirror is never handed
        // hudBar and has to reach it through the hierarchy.
        var icon = f.World.Create("HUD Icon", barObject.Transform);
        icon.AddComponent<RectTransform>();
        icon.AddComponent<Image>();
        if (seler) icon.AddComponent<ImageSettler>();
        var tint = f.World.Create("Tint").AddComponent<Image>();
        var mirror = icon.AddComponent<GriefFriend>();
        // Friend is the image copied from, and andFriend receives the colour of the source bar's
        // fill. IsSeler must agree with whether an ImageSettler was added above, so one parameter
        // drives both.
        mirror.Friend = worldImage;
        mirror.andFriend = tint;
        mirror.IsSeler = seler;
        mirror.SliderBull = slider;
        return (mirror, worldImage, worldBar, hudBar, tint);
    }

    [Fact]
    public void A_status_icon_copies_its_world_icon_and_keeps_the_last_state_once_it_is_gone()
    {
        using var f = new BattleFixture();
        var (mirror, world, worldBar, hudBar, tint) = Pair(f);
        var poison = Pic("poison");
        world.Sprite = poison;
        world.Color = new Color(0.2f, 0.8f, 0.2f, 0.9f);
        worldBar.MaxValue = 6f;
        worldBar.Value = 4.5f;
        worldBar.FillRect!.Object.GetComponent<Image>()!.Color = new Color(1f, 0.5f, 0f);
        f.Step();

        var own = mirror.GetComponent<Image>()!;
        Assert.Same(poison, own.Sprite);
        Assert.Equal(world.Color, own.Color);
        Assert.Equal(6f, hudBar.MaxValue);
        Assert.Equal(4.5f, hudBar.Value);
        // The tint image takes its colour from the world bar's fill but its picture from the world
        // icon, so the two sources must not be mixed up.
        Assert.Equal(new Color(1f, 0.5f, 0f), tint.Color);
        Assert.Same(poison, tint.Sprite);

        // A change after the first copy shows that the mirror keeps following its source instead
        // of copying once.
        worldBar.Value = 2f;
        f.Step();
        Assert.Equal(2f, hudBar.Value);

        // With the source destroyed, further frames must neither clear the copied values nor log
        // an error through the dead reference.
        f.World.Destroy(world.Object);
        f.Step(3);
        Assert.Same(poison, own.Sprite);
        Assert.Equal(2f, hudBar.Value);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void Without_the_bar_a_status_icon_copies_the_picture_only()
    {
        using var f = new BattleFixture();
        var (mirror, world, worldBar, hudBar, tint) = Pair(f, slider: false);
        world.Sprite = Pic("slow");
        worldBar.Value = 0.7f;
        // The two bars get different values, so a copy made despite SliderBull being false would
        // show up as 0.7. The tint belongs to the bar part and stays without a picture too.
        hudBar.Value = 0.1f;
        f.Step();
        Assert.Same(world.Sprite, mirror.GetComponent<Image>()!.Sprite);
        Assert.Equal(0.1f, hudBar.Value);
        Assert.Null(tint.Sprite);
    }

    /// <summary>
    /// The settler is handed a picture only if there is one and its alpha is above 0.1; alpha 0.1
    /// itself still counts as invisible.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, true)]
    [InlineData(true, 0.11f, true)]
    [InlineData(true, 0.1f, false)]
    [InlineData(false, 1f, false)]
    public void A_status_icon_with_a_settler_hands_it_a_visible_picture_only(bool picture, float alpha, bool handed)
    {
        using var f = new BattleFixture();
        var (mirror, world, _, _, _) = Pair(f, seler: true);
        var settler = mirror.GetComponent<ImageSettler>()!;
        var before = Pic("before");
        // A known earlier picture tells "left alone" apart from "overwritten with null" in the
        // rows where nothing is handed over.
        settler.tex = before;
        world.Sprite = picture ? Pic("burn") : null;
        world.Color = new Color(1, 1, 1, alpha);
        f.Step();
        Assert.Same(handed ? world.Sprite : before, settler.tex);
    }

    private static Preference Settings(BattleFixture f, string name)
    {
        // The widgets get no reference to this object; they have to find the Preference in the
        // world, so creating it is enough.
        var settings = f.World.Create("Settings").AddComponent<Preference>();
        settings.pref.Name = name;
        return settings;
    }

    [Fact]
    public void The_hidden_name_swaps_the_picture_on_the_next_frame_and_renaming_back_restores_it()
    {
        using var f = new BattleFixture();
        var settings = Settings(f, "Pelindor");
        var own = Pic("frame");
        var secret = Pic("secret");
        var image = f.World.Create("Frame").AddComponent<Image>();
        image.Sprite = own;
        image.Color = new Color(0.5f, 0.5f, 0.5f);
        var swap = image.Object.AddComponent<SetTextureImageWhenPlayerName>();
        swap.ImageMage = secret;
        swap.col = new Color(1f, 0.8f, 0f);
        f.Step();
        Assert.Same(own, image.Sprite);

        // Matching is exact: other casing or a trailing space does not count. The second match
        // followed by a mismatch shows that the swap works repeatedly and that the image's own
        // picture and colour survive it.
        var names = new[] { ("BoxTern", true), ("boxtern", false), ("BoxTern ", false), ("BoxTern", true), ("Pelindor", false) };
        foreach (var (name, match) in names)
        {
            settings.pref.Name = name;
            f.Step();
            Assert.Same(match ? secret : own, image.Sprite);
            Assert.Equal(match ? swap.col : new Color(0.5f, 0.5f, 0.5f), image.Color);
        }
    }

    [Fact]
    public void Without_settings_the_hidden_name_image_keeps_its_own_picture()
    {
        using var f = new BattleFixture();
        var own = Pic("frame");
        var image = f.World.Create("Frame").AddComponent<Image>();
        image.Sprite = own;
        var swap = image.Object.AddComponent<SetTextureImageWhenPlayerName>();
        swap.ImageMage = Pic("secret");
        // No Preference exists in this world, so the lookup finds nothing on each of these frames
        // and must not log an error.
        f.Step(3);
        Assert.Same(own, image.Sprite);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_copied_template_keeps_its_own_hidden_name()
    {
        using var f = new BattleFixture();
        var settings = Settings(f, "Rahasia");
        // The template is built outside the world, so only its instantiated copy is expected to
        // react to the settings.
        var template = new SceneObject("Frame Template");
        template.AddComponent<Image>().Sprite = Pic("frame");
        var swap = template.AddComponent<SetTextureImageWhenPlayerName>();
        swap.Name = "Rahasia";
        swap.ImageMage = Pic("secret");
        var copy = f.World.Instantiate(template);
        f.Step();
        Assert.Equal("Rahasia", copy.GetComponent<SetTextureImageWhenPlayerName>()!.Name);
        Assert.Same(swap.ImageMage, copy.GetComponent<Image>()!.Sprite);
        // "BoxTern" matched in the test above, where Name was left unset. Here it must not match,
        // which proves the copy compares with its own Name and not with the default.
        settings.pref.Name = "BoxTern";
        f.Step();
        Assert.Equal("frame", copy.GetComponent<Image>()!.Sprite!.Name);
    }
}
