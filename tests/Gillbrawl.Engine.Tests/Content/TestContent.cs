/*
 * Supplies the components, assets and plain data types that the content tests name in their JSON.
 * Mover carries fields of many kinds for the loader to fill, Receiver offers methods for events to
 * call, and Probe reports its lifecycle into a Journal that tests read back. TestContent.Types
 * gathers the component and asset classes into a new registry on each call, so tests cannot affect
 * each other through it. Content finds these classes and fields by name, so renaming one breaks
 * the JSON written in the tests.
 */
using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Content;

/// <summary>The content classes the loader tests use, registered one by one into a registry of their own.</summary>
internal static class TestContent
{
    /// <summary>
    /// Stats, Range2 and the enums are not added: they are reached through the fields that hold
    /// them, never named as a "type" or "kind".
    /// </summary>
    public static ContentTypes Types() => new ContentTypes()
        .Add(typeof(Mover))
        .Add(typeof(Receiver))
        .Add(typeof(Probe))
        .Add(typeof(TestItem))
        .Add(typeof(Journal));
}

public enum MoveMode
{
    Walk,
    Swim,
    Dash,
}

/// <summary>
/// Each value has a bit of its own, so they combine without loss: Sight with LateralLine is 1 + 4 =
/// 5.
/// </summary>
[Flags]
public enum Senses
{
    None = 0,
    Sight = 1,
    Smell = 2,
    LateralLine = 4,
}

/// <summary>A nested plain record.</summary>
public sealed class Stats
{
    public int Health = 10;
    public float Armor = 0.5f;
    public List<string> Notes = new();
    public Stats? Inner;
}

/// <summary>
/// A struct, so it is never null and goes along by value when its owner's field is copied.
/// </summary>
public struct Range2
{
    public float Min;
    public float Max;
}

public class Mover : Component
{
    /// <summary>
    /// Starts at something other than zero, so a value left alone can be told from one that was
    /// cleared.
    /// </summary>
    public float Speed = 1f;
    public int Count;
    public long Big;
    public double Precise;
    public bool Flag;
    public string Label = "";
    public MoveMode Mode;
    public Senses Senses;
    public Vector2 Dir;
    public Vector3 Spot;
    public Vector4 Quad;
    public Color Tint = Color.White;
    public RectF Area;
    public List<Vector2> Offsets = new();
    public float[] Weights = Array.Empty<float>();
    public Dictionary<string, int> Table = new();
    public Stats Stats = new();
    public Range2 Range;
    public int? Maybe;

    /// <summary>
    /// The field's type decides what a path yields: "#Fish" gives the object's Transform here,
    /// while a SceneObject field such as Buddy gets the object itself.
    /// </summary>
    public Transform? Target;
    public SceneObject? Buddy;
    public Mover? Other;
    public Picture? Sprite;
    public TestItem? Item;
    public SceneObject? Prefab;
    public List<Transform> Waypoints = new();

    public EventList OnHit = new();
    public EventList<float> OnValue = new();

    /// <summary>
    /// Private but marked, so content can set it under the name "_secret". The property lets tests
    /// read the result.
    /// </summary>
    [Serialized] private int _secret = -1;
    public int Secret => _secret;

    /// <summary>
    /// Private and unmarked, the counterpart to _secret: it should stay 3 whatever a file says.
    /// </summary>
    private int _notSerialized = 3;
    public int NotSerialized => _notSerialized;
}

public class Receiver : Component
{
    public List<string> Heard = new();

    [Bindable] public void Ping() => Heard.Add("ping");
    [Bindable] public void Take(int amount) => Heard.Add("take " + amount);
    [Bindable] public void Value(float v) => Heard.Add("value " + v);
    /// <summary>
    /// Public but without [Bindable], to show that visibility alone does not open a method to
    /// content events.
    /// </summary>
    public void NotForDesigners() => Heard.Add("secret");
}

/// <summary>Writes its lifecycle steps into a shared journal asset (so a test sees the order across objects).</summary>
public class Probe : Component
{
    public string Label = "";
    public Journal? Journal;

    /// <summary>
    /// Without a journal the probe stays silent, so it can be used where the order does not matter.
    /// </summary>
    protected internal override void OnCreated() => Journal?.Lines.Add("created " + Label);
    protected internal override void OnFrame() => Journal?.Lines.Add("frame " + Label);
    protected internal override void OnDestroyed() => Journal?.Lines.Add("destroyed " + Label);
}

public sealed class Journal : Asset
{
    public List<string> Lines = new();
}

public sealed class TestItem : Asset
{
    public int Value;
    public Picture? Icon;
    /// <summary>
    /// An item can lead to another item, so assets can form chains.
    /// </summary>
    public TestItem? Next;
    public List<string> Tags = new();
    public SceneObject? Prefab;

    [Bindable] public void Use() { }
}
