using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>Where recording effects write: one line per call, "name#n operation".</summary>
internal sealed class EffectLog
{
    public readonly List<string> Lines = new();
    public int Made;

    public int Count(string line) => Lines.Count(l => l == line);

    public void Clear() => Lines.Clear();
}

/// <summary>
/// A status effect for tests that records every call of its four operations, and can run a
/// scripted action inside each (to add or remove records from within). Its copies share the
/// log and the actions; each copy numbers itself when it starts ("Poison#1").
/// </summary>
internal sealed class RecordingEffect : StatusEffectBase
{
    public EffectLog Log = new();
    public Action<RecordingEffect, CharaBaseBehaviour, StatusEffectRecive>? WhenUpdated;
    public Action<RecordingEffect, CharaBaseBehaviour, StatusEffectRecive>? WhenEnded;
    public Action<RecordingEffect, CharaBaseBehaviour, StatusEffectRecive, IReadOnlyList<float>>? WhenStacked;

    /// <summary>This copy's label, set when it starts; "" on the asset.</summary>
    public string Label = "";

    public List<float> LastGus = new();

    public static RecordingEffect Make(string name, EffectLog? log = null, float duration = 5f, bool bad = false)
    {
        var e = Create<RecordingEffect>(name);
        e.Duration = duration;
        e.BadEffect = bad;
        e.Log = log ?? new EffectLog();
        return e;
    }

    private CharaBaseBehaviour Host => GlobaCer ?? throw new InvalidOperationException("a running copy knows its host");

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        Label = Name + "#" + ++Log.Made;
        LastGus = new List<float>(Gus);
        Log.Lines.Add(Label + " started");
    }

    public override void OnStatusStack(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        LastGus = new List<float>(Gus);
        Log.Lines.Add(Label + " stacked");
        WhenStacked?.Invoke(this, Host, b, Gus);
    }

    public override void OnStatusUpdate(SceneObject Instancer, StatusEffectRecive b)
    {
        Log.Lines.Add(Label + " update");
        WhenUpdated?.Invoke(this, Host, b);
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
        Log.Lines.Add(Label + " end");
        WhenEnded?.Invoke(this, Host, b);
    }
}
