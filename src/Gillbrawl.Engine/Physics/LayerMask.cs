using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Physics;

/// <summary>A set of layers as bits (bit n is layer n), built from layer names.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => Value = value;

    /// <summary>The bits; bit n set means layer n is in the mask.</summary>
    public int Value { get; }

    /// <summary>Every layer.</summary>
    public static LayerMask All => new(-1);

    /// <summary>No layer.</summary>
    public static LayerMask None => new(0);

    /// <summary>Whether layer index <paramref name="layer"/> (0..31) is in the mask.</summary>
    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; an unknown name is logged as an error and adds nothing.</summary>
    public static LayerMask FromNames(LayerTable layers, params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = layers.IndexOf(n);
            if (i < 0)
            {
                Log.Error("Layer mask: there is no layer named '" + n + "'.");
                continue;
            }
            mask |= 1 << i;
        }
        return new LayerMask(mask);
    }

    /// <summary>The mask of the named layers of the world's layer table.</summary>
    public static LayerMask FromNames(World world, params string[] names) => FromNames(world.Layers, names);

    /// <summary>The index of a layer by name, or -1.</summary>
    public static int NameToLayer(World world, string name) => world.Layers.IndexOf(name);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Equals(LayerMask other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;

    public override int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public override string ToString() => "LayerMask(0x" + Value.ToString("X8", System.Globalization.CultureInfo.InvariantCulture) + ")";
}
