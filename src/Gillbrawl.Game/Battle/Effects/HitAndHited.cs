using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A duel counter: each time the host (unless <see cref="DisabledHited"/>) or its opponent is about
/// to be hit, the host's record stacks and F1 moves by one (<see cref="Reverse"/>: up, else down),
/// kept within [0, F0] with <see cref="ClampAtMaximal"/>. F0 is the maximum. Skill components read
/// the counter. The end detaches from exactly the healths the start attached to.
/// </summary>
public class HitAndHited : StatusEffectBase, Gillbrawl.Engine.Content.IContentSelfCheck
{
    /// <summary>Hits on the host itself do not count.</summary>
    public bool DisabledHited;

    /// <summary>A hit adds 1; clear, it takes 1.</summary>
    public bool Reverse;

    /// <summary>Keep the counter within [0, F0].</summary>
    public bool ClampAtMaximal;

    private Health? _own, _opponent;
    private Action<Collider2D?, float, Health>? _onStack, _onTransfer;
    private SceneObject? _host;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        float first = EffectRecords.FirstValue(this);
        EffectRecords.SetBar(b, first, first);
        _host = Instancer;
        _own = null;
        _opponent = null;
        _onStack = OnStack;
        _onTransfer = OnStackTransfert;
        if (!DisabledHited)
        {
            _own = Instancer.GetComponent<Health>();
            if (_own != null) _own.STDel += _onStack;
        }
        _opponent = CountingEffects.TargetHealth(Instancer);
        if (_opponent != null) _opponent.STDel += _onTransfer;
    }

    /// <summary>The host is about to be hit.</summary>
    public void OnStack(Collider2D? c, float f, Health h) => Count();

    /// <summary>The opponent is about to be hit.</summary>
    public void OnStackTransfert(Collider2D? c, float f, Health h) => Count();

    private void Count()
    {
        if (!_host.IsAlive()) return;
        _host.GetComponent<CharaBaseBehaviour>()?.AddEffect(this);
    }

    public override void OnStatusStack(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        if (b.Float.Count < 2) return;
        var f = b.Float;
        f[1] += Reverse ? 1 : -1;
        if (ClampAtMaximal) f[1] = Math.Clamp(f[1], 0f, MathF.Max(0f, f[0]));
        EffectRecords.SetCounter(b, f[1]);
        var bar = EffectRecords.WorldBar(b);
        if (bar != null) bar.Value = f[1];
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
        if (_own.IsAlive() && _onStack != null) _own.STDel -= _onStack;
        if (_opponent.IsAlive() && _onTransfer != null) _opponent.STDel -= _onTransfer;
        _own = null;
        _opponent = null;
    }

    /// <summary>Two values: the maximum and the counter.</summary>
    public string? Validate() => OwnedEntry.NeedsValues(this, 2, "maximum, counter");
}
