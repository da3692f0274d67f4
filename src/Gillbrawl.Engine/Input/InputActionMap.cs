namespace Gillbrawl.Engine.Input;

/// <summary>A named group of actions switched on and off together. A disabled map performs nothing.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions = new();

    internal InputActionMap(InputActionSet set, string name)
    {
        Set = set;
        Name = name;
    }

    public InputActionSet Set { get; }
    public string Name { get; }
    public IReadOnlyList<InputAction> Actions => _actions;
    public bool Enabled { get; private set; }

    /// <summary>The action with this name, or null.</summary>
    public InputAction? FindAction(string name)
    {
        foreach (var a in _actions)
            if (string.Equals(a.Name, name, StringComparison.Ordinal)) return a;
        return null;
    }

    /// <summary>The action with this name; throws naming the map when there is none.</summary>
    public InputAction this[string name] =>
        FindAction(name) ?? throw new KeyNotFoundException("Input map '" + Name + "' has no action '" + name + "'.");

    /// <summary>Starts listening from the next sampled frame; a control already held then is not a press.</summary>
    public void Enable() => Enabled = true;

    public void Disable()
    {
        if (!Enabled) return;
        Enabled = false;
        foreach (var a in _actions) a.Reset();
    }

    internal InputAction Add(string name, InputActionKind kind, InputActionBinding[] bindings)
    {
        var a = new InputAction(this, name, kind, bindings);
        _actions.Add(a);
        return a;
    }

    internal void Update(InputSystem input, string? scheme, float time)
    {
        // By index: a listener may disable this map or enable another mid-update.
        for (int i = 0; i < _actions.Count && Enabled; i++) _actions[i].Update(input, scheme, time);
    }
}
