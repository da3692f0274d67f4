namespace Gillbrawl.Engine.Input;

/// <summary>The action maps the game's fighters listen to.</summary>
public static class InputActionMaps
{
    /// <summary>The control scheme of the "Movement" map.</summary>
    public const string MovementScheme = "ctx";

    /// <summary>
    /// Map "Battle": button actions Attack, Skill1, Skill2, Skill3 on the gamepad's west, east,
    /// south and north buttons. Map "Movement": value actions Horizontal and Vertical on the
    /// left stick, scheme "ctx" (declared; the game does not enable it).
    /// </summary>
    public static InputActionAsset BattleDefinition()
    {
        var asset = new InputActionAsset { Name = "GillbrawlInputActions", ControlSchemes = { MovementScheme } };
        asset.Maps.Add(new InputActionMapData
        {
            Name = "Battle",
            Actions =
            {
                Button("Attack", "Gamepad/West"),
                Button("Skill1", "Gamepad/East"),
                Button("Skill2", "Gamepad/South"),
                Button("Skill3", "Gamepad/North"),
            },
        });
        asset.Maps.Add(new InputActionMapData
        {
            Name = "Movement",
            Actions =
            {
                Value("Horizontal", "Gamepad/LeftStickX"),
                Value("Vertical", "Gamepad/LeftStickY"),
            },
        });
        return asset;
    }

    /// <summary>A new, independent instance of the battle maps (all disabled) fed from <paramref name="input"/>.</summary>
    public static InputActionSet CreateBattleMaps(InputSystem input) => new(BattleDefinition(), input);

    private static InputActionData Button(string name, string control) => new()
    {
        Name = name,
        Kind = InputActionKind.Button,
        Bindings = { new InputBindingData { Control = control } },
    };

    private static InputActionData Value(string name, string control) => new()
    {
        Name = name,
        Kind = InputActionKind.Value,
        Bindings = { new InputBindingData { Control = control, Scheme = MovementScheme } },
    };
}
