using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>Removes its object <see cref="Time"/> seconds of game time after it starts (bursts, hit effects, one-shot visuals).</summary>
public class TimedDestroy : Component
{
    // The designer's name for it; the component's own clock stays reachable as base.Time.
    public new float Time = 2f;

    // One wait and the destroy, made once: every hit effect starts it, a recycled one again.
    [KeptOnReuse] private readonly Expiry _expiry;

    public TimedDestroy() => _expiry = new Expiry(this);

    protected override void OnStart() => RunRoutine(_expiry.Again());

    /// <summary>The wait of <see cref="Time"/> seconds, then the destroy of the object.</summary>
    private sealed class Expiry : IEnumerator<Wait>
    {
        private readonly TimedDestroy _owner;
        private int _step;

        public Expiry(TimedDestroy owner) => _owner = owner;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public Expiry Again()
        {
            _step = 0;
            Current = default;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    Current = Wait.Seconds(_owner.Time);
                    return true;
                case 1:
                    _step = 2;
                    _owner.Destroy(_owner.Object);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Again();

        // A stopped routine is never stepped again; the next life's start begins it anew.
        public void Dispose()
        {
        }
    }
}
