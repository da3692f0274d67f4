using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Data;

/// <summary>
/// Designers' store of a list of ability names in "/Caracteruh.Sorvane": "Save" writes the list,
/// "Load" reads it back into <see cref="AbilityToSave"/>. The file goes through the save store
/// like every other, so a damaged one is set aside and reported rather than read.
/// </summary>
public class SaveSerial : Component
{
    public const string FileName = "/Caracteruh.Sorvane";

    public List<string> AbilityToSave = new();

    [DesignerCommand("Save")]
    public void SaveGame() =>
        GameFiles.Store(World).Save(FileName, new SaveData { SavedAbility = new List<string>(AbilityToSave ?? new List<string>()) });

    /// <summary>The stored record, its list now <see cref="AbilityToSave"/>; none (list unchanged) when there is no good file.</summary>
    [DesignerCommand("Load")]
    public SaveData? LoadGame()
    {
        if (!GameFiles.Store(World).TryLoad<SaveData>(FileName, out var data, SaveStore.NoSaveDataText) || data == null) return null;
        data.SavedAbility ??= new List<string>();
        AbilityToSave = data.SavedAbility;
        return data;
    }
}

/// <summary>The content of "/Caracteruh.Sorvane": the fields, in this order, are the file format.</summary>
[SaveRecord]
public class SaveData
{
    public List<string>? SavedAbility = new();
}

/// <summary>A designer's holder of named values; it does nothing when it starts.</summary>
public class Animals : Component
{
    public List<Attributes> names = new();

    protected override void OnStart()
    {
    }
}
