namespace Roadsketch.Tools;

/// <summary>
/// The levels' random numbers: the 32-bit Mersenne Twister (MT19937) seeded from a whole number by the array
/// initialisation, with 53-bit doubles made of two outputs. The levels were first drawn with exactly this sequence,
/// so a level's seed keeps giving the same hills, clouds and trees.
/// </summary>
internal sealed class MersenneTwister
{
    private const int N = 624, M = 397;
    private readonly uint[] _mt = new uint[N];
    private int _index;

    public MersenneTwister(int seed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seed);
        // A seed under 2^32 is a key of one word.
        uint[] key = [(uint)seed];
        Init(19650218u);
        int i = 1, j = 0;
        for (int k = Math.Max(N, key.Length); k > 0; k--)
        {
            _mt[i] = (_mt[i] ^ ((_mt[i - 1] ^ (_mt[i - 1] >> 30)) * 1664525u)) + key[j] + (uint)j;
            i++;
            j++;
            if (i >= N) { _mt[0] = _mt[N - 1]; i = 1; }
            if (j >= key.Length) j = 0;
        }
        for (int k = N - 1; k > 0; k--)
        {
            _mt[i] = (_mt[i] ^ ((_mt[i - 1] ^ (_mt[i - 1] >> 30)) * 1566083941u)) - (uint)i;
            i++;
            if (i >= N) { _mt[0] = _mt[N - 1]; i = 1; }
        }
        _mt[0] = 0x80000000u;
    }

    private void Init(uint s)
    {
        _mt[0] = s;
        for (int i = 1; i < N; i++) _mt[i] = 1812433253u * (_mt[i - 1] ^ (_mt[i - 1] >> 30)) + (uint)i;
        _index = N;
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextWord()
    {
        if (_index >= N)
        {
            for (int k = 0; k < N; k++)
            {
                uint y = (_mt[k] & 0x80000000u) | (_mt[(k + 1) % N] & 0x7fffffffu);
                _mt[k] = _mt[(k + M) % N] ^ (y >> 1) ^ ((y & 1) != 0 ? 0x9908b0dfu : 0u);
            }
            _index = 0;
        }
        uint x = _mt[_index++];
        x ^= x >> 11;
        x ^= (x << 7) & 0x9d2c5680u;
        x ^= (x << 15) & 0xefc60000u;
        x ^= x >> 18;
        return x;
    }

    /// <summary>A double in [0, 1) with 53 random bits.</summary>
    public double NextDouble()
    {
        uint a = NextWord() >> 5, b = NextWord() >> 6;
        return (a * 67108864.0 + b) * (1.0 / 9007199254740992.0);
    }

    /// <summary>A double between <paramref name="a"/> and <paramref name="b"/>.</summary>
    public double Uniform(double a, double b) => a + (b - a) * NextDouble();

    /// <summary>One of <paramref name="items"/>, each as likely: whole random numbers of just enough bits, the ones
    /// too large drawn again.</summary>
    public T Choice<T>(IReadOnlyList<T> items)
    {
        int n = items.Count;
        int bits = 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)n);
        uint r;
        do r = NextWord() >> (32 - bits);
        while (r >= n);
        return items[(int)r];
    }
}
