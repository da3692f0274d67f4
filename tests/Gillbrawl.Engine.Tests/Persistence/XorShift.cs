namespace Gillbrawl.Engine.Tests.Persistence;

/// <summary>A tiny seeded generator for fuzz cases that repeat exactly from run to run.</summary>
internal struct XorShift(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }

    public int Below(int bound) => (int)(Next() % (uint)bound);
}
