namespace Gillbrawl.Engine.Persistence;

/// <summary>The outcome of decoding a save: the graph, or the reason the data is damaged.</summary>
public readonly struct SaveDecodeResult<T>
{
    private SaveDecodeResult(T? value, string? damageReason)
    {
        Value = value;
        DamageReason = damageReason;
    }

    /// <summary>The decoded graph; default when damaged.</summary>
    public T? Value { get; }

    /// <summary>Why the data could not be read; null when it was.</summary>
    public string? DamageReason { get; }

    public bool IsDamaged => DamageReason != null;

    internal static SaveDecodeResult<T> Ok(T value) => new(value, null);

    internal static SaveDecodeResult<T> Damaged(string reason) => new(default, reason);
}
