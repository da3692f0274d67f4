namespace Gillbrawl.Engine.Backends;

/// <summary>
/// A text to draw, with a version that changes only when the text does, so a backend can keep
/// its encoded form between frames (drawing the same text allocates nothing).
/// </summary>
public sealed class CachedText
{
    private string _value = "";

    public CachedText(string value = "") => Set(value);

    public string Value => _value;

    /// <summary>Increases whenever the text changes.</summary>
    public int Version { get; private set; }

    /// <summary>A slot a backend keeps its own encoded form in.</summary>
    public object? BackendData { get; set; }
    public int BackendVersion { get; set; } = -1;

    public void Set(string? value)
    {
        value ??= "";
        if (string.Equals(value, _value, StringComparison.Ordinal) && Version > 0) return;
        _value = value;
        Version++;
    }

    public override string ToString() => _value;
}
