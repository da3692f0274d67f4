/*
 * Starts the shipped main menu without a window over a prepared settings file and follows the
 * player name through field, settings and file. The test writes the file first, since StartMenu
 * loads the scene and opens the settings screen at once. It then edits the name, cancels with
 * Escape, disposes the host and reads the file back through StoredName.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Key = Gillbrawl.Engine.Input.Key;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Data;

/// <summary>The shipped main menu's name field, started over a settings file with a name the game must not keep as it stands.</summary>
public class NameFieldContentTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-name-" + Guid.NewGuid().ToString("N"));

    private HeadlessHost StartMenu()
    {
        var folder = ContentLibrary.FindContentFolder();
        var library = new ContentLibrary(folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
        var host = new HeadlessHost(scenes: library, dataFolder: _data, contentFolder: folder);
        // The world is set up from the library before the scene loads, since the scene's
        // components come from that content.
        library.ConfigureWorld(host.World);
        Assert.True(host.World.LoadSceneNow("Menu Awal"));
        host.Step(2);
        Menus.HomeButtons.Press(host, "Pengaturan");
        return host;
    }

    private string StoredName()
    {
        // FileName is appended directly; Path.Combine would drop the folder if the name began with
        // a separator.
        var read = SaveCodec.Decode<PreferenceSave>(File.ReadAllBytes(_data + Preference.FileName));
        Assert.False(read.IsDamaged, read.DamageReason);
        return read.Value!.Name;
    }

    [Fact]
    public void The_menu_shows_the_stored_name_cleaned_and_Esc_in_the_field_keeps_it()
    {
        Directory.CreateDirectory(_data);
        // 16 characters before the fish: cut whole, as is the newline that would split the name.
        File.WriteAllBytes(_data + Preference.FileName, SaveCodec.Encode(new PreferenceSave { Name = "Pelindor\nSakti 16\U0001F41F" }));

        // The block ends the host before the file is read, so what is checked is the state left
        // after quitting.
        using (var host = StartMenu())
        {
            var settings = Preference.Setingan!;
            var field = settings.inpt!;
            Assert.Equal(PlayerName.MaxLength, field.CharacterLimit);
            Assert.Equal("PelindorSakti 16", settings.pref.Name);
            Assert.Equal("PelindorSakti 16", field.Text);

            field.ActivateInputField();
            host.Input.Press(Key.Backspace);
            host.Step();
            host.Input.Release(Key.Backspace);
            // Backspace leaves 15 characters, the 7 fills the sixteenth place, and the fish, two
            // UTF-16 units, no longer fits.
            host.Input.Type("7\U0001F41F");
            host.Step();
            Assert.Equal("PelindorSakti 17", settings.pref.Name);
            host.Input.Press(Key.Escape);
            host.Step();
            host.Input.Release(Key.Escape);

            Assert.False(field.IsFocused);
            // Typing had already changed the settings to 17, so Escape must restore the settings
            // as well as leave the field.
            Assert.Equal("PelindorSakti 16", settings.pref.Name);
        }
        Assert.Equal("PelindorSakti 16", StoredName());
    }

    public void Dispose()
    {
        // A missing folder or a file still in use raises an IOException, which must not turn a
        // passed test into a failure.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
