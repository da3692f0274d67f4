/*
 * Checks the shipped input profile from two sides. The theory hands the content library's
 * configuration to a headless world, presses one key and asks the input system for the button by
 * name, so profile, world setup and key reading are tested as one chain. The gamepad test needs no
 * host: it reads the profile straight from the library and inspects its buttons and axes.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Input;
using Gillbrawl.Game.Data;
using Key = Gillbrawl.Engine.Input.Key;

namespace Gillbrawl.Game.Tests.Content;

/// <summary>The shipped key profile, as the desktop host and the runner give it to a world.</summary>
public class KeyProfileTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    [Theory]
    [InlineData("Attack", Key.J)]
    [InlineData("Skill1", Key.K)]
    [InlineData("Skill2", Key.L)]
    [InlineData("Skill3", Key.I)]
    [InlineData("Rotate", Key.Q)]
    [InlineData("SubSkill", Key.E)]
    [InlineData("AutoAim", Key.F)]
    [InlineData("Inventory", Key.Tab)]
    [InlineData("Pause", Key.Escape)]
    public void The_profile_binds_each_named_button_to_its_key(string name, Key key)
    {
        // TavoItem only names the game's assembly here; the library looks up content types in it.
        var library = new ContentLibrary(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
        using var host = new HeadlessHost(scenes: library);
        // Configuring comes before the lookup: the path check below shows that the bindings in use
        // are the content's own.
        library.ConfigureWorld(host.World);
        var input = host.World.GetSystem<InputSystem>()!;
        Assert.Equal("project/input", input.Bindings.ContentPath);
        Assert.True(input.TryGetButtonKey(name, out var bound));
        Assert.Equal(key, bound);

        // The press is only read by the step, and the button must count as down in that same step.
        host.Input.Press(key);
        host.Step();
        Assert.True(input.GetButtonDown(name));
    }

    [Fact]
    public void The_gamepad_start_pauses_and_the_face_buttons_stay_with_the_fighter()
    {
        var library = new ContentLibrary(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
        var profile = library.InputBindings!;
        var problems = new List<string>();
        // Check collects its findings in the list, which then becomes the failure message.
        Assert.True(profile.Check(problems), string.Join("\n", problems));
        Assert.Equal(new[] { GamepadButton.Start }, profile.Buttons.Single(b => b.Name == "Pause").GamepadButtons);
        // The fighter's own action set reads the face buttons; a binding here would press twice.
        Assert.All(profile.Buttons.Where(b => b.Name.StartsWith("Attack") || b.Name.StartsWith("Skill")), b => Assert.Empty(b.GamepadButtons));
        Assert.Contains(profile.Axes, a => a.Name == "Horizontal" && a.Stick == StickAxis.LeftStickX);
        Assert.Contains(profile.Axes, a => a.Name == "Vertical" && a.Stick == StickAxis.LeftStickY);
    }
}
