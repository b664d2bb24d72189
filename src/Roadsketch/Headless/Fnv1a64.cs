namespace Roadsketch.Headless;

/// <summary>
/// 64-bit FNV-1a. Chosen over string.GetHashCode because it is the same in every process and on every run,
/// so two runs can be compared from outside by their summary lines.
/// </summary>
internal struct Fnv1a64
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _state;

    public static Fnv1a64 Create() => new() { _state = OffsetBasis };

    public readonly ulong Value => _state;

    public void Add(byte b)
    {
        _state ^= b;
        _state *= Prime;
    }

    public void Add(uint value)
    {
        for (int shift = 0; shift < 32; shift += 8) Add((byte)(value >> shift));
    }

    // -0 and +0 are the same position; hashing them alike keeps a sign flip of a zero from changing the line.
    public void Add(float value) => Add(BitConverter.SingleToUInt32Bits(value == 0f ? 0f : value));

    public void Add(string text)
    {
        Add((uint)text.Length);
        foreach (char c in text)
        {
            Add((byte)c);
            Add((byte)(c >> 8));
        }
    }
}
