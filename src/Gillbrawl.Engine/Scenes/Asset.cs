using System.Reflection;

namespace Gillbrawl.Engine.Scenes;

/// <summary>
/// Base of designer assets (items, stages, status effects, loot tables, controllers). Assets
/// are shared by every template and scene that points at them; they are copied only on request.
/// </summary>
public abstract class Asset : EngineObject
{
    /// <summary>The content path it was loaded from ("" for assets made at run time).</summary>
    public string ContentPath { get; internal set; } = "";

    /// <summary>
    /// A member-wise copy: lists and arrays are new containers with the same elements, other
    /// references are shared, the name is kept.
    /// </summary>
    public T CloneAsset<T>() where T : Asset
    {
        var copy = (Asset)MemberwiseClone();
        copy.ResetIdentity();
        AssetCopier.Of(GetType())(this, copy);
        return (T)copy;
    }

    private void ResetIdentity()
    {
        RenewId();
        IsDestroyed = false;
        DestroyRequested = false;
    }

    /// <summary>Creates an asset at run time.</summary>
    public static T Create<T>(string name = "") where T : Asset, new() => new() { Name = name };
}
