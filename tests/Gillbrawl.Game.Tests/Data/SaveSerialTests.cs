/*
 * Checks how SaveSerial puts its ability list on disk and takes it back. Make adds the component
 * to a new world and runs one host step before the test acts. Tests then save or load by designer
 * command or by LoadGame, and judge the result by the component's list, the log and the store's
 * incidents.
 */
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Data;

public class SaveSerialTests
{
    private static SaveSerial Make(GameFixture f, params string[] names)
    {
        var s = f.World.Create("Designer Tools").AddComponent<SaveSerial>();
        s.AbilityToSave = new List<string>(names);
        f.Host.Step();
        return s;
    }

    [Fact]
    public void Load_before_any_save_reports_no_save_data_and_keeps_the_list()
    {
        using var f = new GameFixture();
        var s = Make(f, "Bubble");
        Assert.Null(DesignerCommands.Run(s, "Load"));
        Assert.Contains("There is no save data!", f.Log.Errors);
        Assert.Equal(new[] { "Bubble" }, s.AbilityToSave);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Sharp Bubble,Tail Spin,Moon Fins")]
    public void Save_then_load_gives_the_same_list(string list)
    {
        // Splitting an empty string gives one empty name, so the empty case is built separately as
        // a list of none.
        var names = list.Length == 0 ? Array.Empty<string>() : list.Split(',');
        using var f = new GameFixture();
        var s = Make(f, names);
        DesignerCommands.Run(s, "Save");
        Assert.Contains("Game data saved!", f.Log.Infos);
        // A different list goes in between, so the names found afterwards can only have come from
        // the file.
        s.AbilityToSave = new List<string> { "changed" };
        var data = Assert.IsType<SaveData>(DesignerCommands.Run(s, "Load"));
        Assert.Equal(names, s.AbilityToSave);
        // The component takes over the loaded record's own list, so a later change to one shows in
        // the other.
        Assert.Same(data.SavedAbility, s.AbilityToSave);
    }

    [Fact]
    public void A_damaged_file_is_set_aside_and_reported_and_a_record_without_a_list_loads_an_empty_list()
    {
        using var f = new GameFixture();
        var s = Make(f, "keep");
        File.WriteAllBytes(f.DataFolder + SaveSerial.FileName, new byte[] { 0, 1, 2, 3, 4, 5, 6 });
        Assert.Null(s.LoadGame());
        Assert.Equal(new[] { "keep" }, s.AbilityToSave);
        Assert.False(f.Exists(SaveSerial.FileName));
        Assert.Contains(f.Store.Incidents, i => i.Name == SaveSerial.FileName);
        Assert.NotEmpty(f.Log.Errors);

        f.Store.Save(SaveSerial.FileName, new SaveData { SavedAbility = null });
        Assert.NotNull(s.LoadGame());
        Assert.Empty(s.AbilityToSave);
    }
}
