using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Engine.Input;

/// <summary>
/// A live instance of action maps, fed from one <see cref="InputSystem"/>'s device state. Any
/// number of sets may be alive at once; each has its own enabled maps and listeners. All maps
/// start disabled. Dispose detaches it from the input system.
/// </summary>
public sealed class InputActionSet : IDisposable
{
    private readonly List<InputActionMap> _maps = new();
    private readonly List<string> _schemes = new();
    private InputSystem? _input;

    /// <summary>Builds the maps of <paramref name="definition"/> and attaches them to <paramref name="input"/>.</summary>
    public InputActionSet(InputActionAsset definition, InputSystem input)
    {
        Definition = definition;
        foreach (var e in definition.Validate()) Log.Error("Input actions: " + e);
        if (definition.ControlSchemes != null)
            foreach (var s in definition.ControlSchemes)
                if (!string.IsNullOrEmpty(s) && !_schemes.Contains(s)) _schemes.Add(s);

        foreach (var md in definition.Maps)
        {
            if (md == null || string.IsNullOrEmpty(md.Name) || FindMap(md.Name) != null) continue;
            var map = new InputActionMap(this, md.Name);
            _maps.Add(map);
            if (md.Actions == null) continue;
            foreach (var ad in md.Actions)
            {
                if (ad == null || string.IsNullOrEmpty(ad.Name) || map.FindAction(ad.Name) != null || !Enum.IsDefined(ad.Kind)) continue;
                var bindings = new List<InputActionBinding>();
                if (ad.Bindings != null)
                    foreach (var bd in ad.Bindings)
                        if (bd != null && InputControl.TryParse(bd.Control, out var control)
                            && (string.IsNullOrEmpty(bd.Scheme) || _schemes.Contains(bd.Scheme)))
                            bindings.Add(new InputActionBinding(control, bd.Scheme ?? ""));
                map.Add(ad.Name, ad.Kind, bindings.ToArray());
            }
        }
        _input = input;
        input.Attach(this);
    }

    public InputActionAsset Definition { get; }
    public IReadOnlyList<InputActionMap> Maps => _maps;
    public IReadOnlyList<string> ControlSchemes => _schemes;

    /// <summary>When set, only bindings of this scheme (and scheme-less ones) count; null uses every binding.</summary>
    public string? ActiveScheme { get; set; }

    public bool IsAttached => _input != null;

    public InputActionMap? FindMap(string name)
    {
        foreach (var m in _maps)
            if (string.Equals(m.Name, name, StringComparison.Ordinal)) return m;
        return null;
    }

    /// <summary>The map with this name; throws when there is none.</summary>
    public InputActionMap this[string mapName] =>
        FindMap(mapName) ?? throw new KeyNotFoundException("Input actions '" + Definition.Name + "' have no map '" + mapName + "'.");

    /// <summary>"Map/Action", or null.</summary>
    public InputAction? FindAction(string path)
    {
        int slash = path.IndexOf('/');
        if (slash <= 0) return null;
        foreach (var m in _maps)
            if (path.AsSpan(0, slash).SequenceEqual(m.Name))
                return m.FindAction(path.Substring(slash + 1));
        return null;
    }

    public void Enable()
    {
        foreach (var m in _maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in _maps) m.Disable();
    }

    /// <summary>Disables every map and stops listening to the input system.</summary>
    public void Dispose()
    {
        Disable();
        _input?.Detach(this);
        _input = null;
    }

    internal void Update(InputSystem input, float time)
    {
        string? scheme = ActiveScheme;
        for (int i = 0; i < _maps.Count; i++)
            if (_maps[i].Enabled) _maps[i].Update(input, scheme, time);
    }
}
