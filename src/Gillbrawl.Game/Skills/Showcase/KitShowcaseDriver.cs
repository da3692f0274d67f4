using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Showcase scenes only: ports a thrown object's owner (a swap, so it goes back and forth) and
/// calls up summons on a clock, so a scene shows the teleport and summon effects by itself.
/// </summary>
public sealed class KitShowcaseDriver : Component
{
    public TeleportPlayer? Port;
    public float PortFirst = 0.4f, PortEvery = 2f;

    public SummonAtRandomPoint? Summoner;
    public int SummonEntry;
    public float SummonFirst = 0.2f, SummonEvery = 1.5f;

    private float _port, _summon;

    protected override void OnStart()
    {
        _port = PortFirst;
        _summon = SummonFirst;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        _port -= dt;
        _summon -= dt;
        if (_port <= 0)
        {
            _port += PortEvery;
            if (Port.IsAlive()) Port.Teleport();
        }
        if (_summon <= 0)
        {
            _summon += SummonEvery;
            if (Summoner.IsAlive()) Summoner.StartRoutine(Summoner.ShootAtRandomPosssision(SummonEntry));
        }
    }
}
