namespace AssetForge;

/// <summary>
/// Small seeded generator (xorshift64*). System.Random's sequence is an implementation detail
/// of the runtime; this one is ours, so a seed gives the same assets on every machine.
/// </summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed)
    {
        _state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        if (_state == 0) _state = 0x2545F4914F6CDD1DUL;
        for (int i = 0; i < 4; i++) NextULong();
    }

    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public double Range(double a, double b) => a + (b - a) * NextDouble();

    /// <summary>Uniform in [-1, 1): white noise for the synthesiser.</summary>
    public double Noise() => NextDouble() * 2.0 - 1.0;

    public int Next(int a, int b) => a + (int)(NextULong() % (ulong)(b - a));
}
