namespace Tumblow.Platform.Engine;

/// <summary>A small, fast generator of its own for the noise of a voice or the sparks of an effect, so that
/// they never draw from the game's generator (<see cref="EngineRandom"/>) and the same seed gives the same
/// sound or show.</summary>
internal struct XorShift
{
    private uint _state;

    public XorShift(uint seed) => _state = seed * 2654435761u | 1u;

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>-1 to 1.</summary>
    public float NextSigned() => (int)NextUInt() * (1f / int.MaxValue);

    /// <summary>0 to 1, evenly, 1 left out.</summary>
    public float NextUnit() => (NextUInt() >> 8) * (1f / (1 << 24));
}
