using System.Numerics;

namespace Roadsketch.Numerics;

/// <summary>
/// Reduces a huge angle (|x| of 2^19 and more, up to the largest double) by pi/2 exactly: x is an integer m times
/// 2^e, so x times 2/pi is m times 2/pi's bits shifted by e, and only the bits of 2/pi around the binary point of
/// the product matter. 2/pi is worked out once, the first time it is needed, to <see cref="Bits"/> bits by
/// Machin's formula in integer arithmetic. No game angle comes near this size; it is here so that no argument gives
/// a different answer on another machine.
/// </summary>
internal static class HugeReduction
{
    /// <summary>The bits of 2/pi kept after the binary point: the largest double's exponent (971 after the
    /// 53-bit integer m) plus the 53 bits of m, 61 bits of cancellation (no double comes closer than 2^-61 to a
    /// multiple of pi/2, relative) and 53 bits of result, with room to spare.</summary>
    public const int Bits = 1280;

    // The fraction's bits kept for the result: enough for 61 leading zeros and a full double after them.
    private const int Window = 192;

    private static readonly Lazy<BigInteger> TwoOverPiBits = new(ComputeTwoOverPi);

    /// <summary>floor(2/pi * 2^Bits).</summary>
    public static BigInteger TwoOverPi => TwoOverPiBits.Value;

    /// <summary>x = k pi/2 + r with |r| <= pi/4; returns k mod 4.</summary>
    public static int Reduce(double x, out double r)
    {
        long bits = BitConverter.DoubleToInt64Bits(x);
        int biased = (int)((bits >> 52) & 0x7FF);
        var m = new BigInteger((bits & 0x000FFFFFFFFFFFFFL) | 0x0010000000000000L); // biased > 0 here: x is huge
        int e = biased - 1075; // |x| = m 2^e
        // |x| 2/pi = m T 2^(e - Bits): the integer part's lowest two bits are the quadrant, the rest the fraction.
        BigInteger product = m * TwoOverPi;
        int shift = Bits - e; // > Window, since e <= 971
        int quadrant = (int)((product >> shift) & 3);
        BigInteger fraction = (product >> (shift - Window)) & ((BigInteger.One << Window) - 1);
        // A fraction past one half is the next quadrant less the rest: taken while still exact, in integers, since
        // in double 1 - f would lose the digits of an angle just short of a multiple of pi/2.
        bool past = fraction >= BigInteger.One << (Window - 1);
        if (past)
        {
            fraction = (BigInteger.One << Window) - fraction;
            quadrant++;
        }
        // The fraction in [0, 1/2] as a double: its leading 106 bits, the top and bottom 53 each converted exactly.
        int lead = (int)fraction.GetBitLength();
        double f = 0.0;
        if (lead > 0)
        {
            int drop = Math.Max(0, lead - 106);
            BigInteger top = fraction >> drop;
            ulong high = (ulong)(top >> 53), low = (ulong)(top & ((BigInteger.One << 53) - 1));
            f = (high * 9007199254740992.0 + low) * Math.ScaleB(1.0, drop - Window);
        }
        if (past) f = -f;
        // f pi/2, with pi/2 in two parts.
        r = f * 1.5707963267341256 + f * 6.077100506303966e-11;
        if (x < 0.0)
        {
            r = -r;
            quadrant = -quadrant;
        }
        return quadrant & 3;
    }

    // pi = 16 atan(1/5) - 4 atan(1/239) in fixed point with guard bits, then 2/pi = 2^(Bits + 1 + P) / (pi 2^P).
    private static BigInteger ComputeTwoOverPi()
    {
        const int precision = Bits + 64;
        BigInteger one = BigInteger.One << precision;
        BigInteger pi = 16 * ArcTanOfInverse(5, one) - 4 * ArcTanOfInverse(239, one);
        return (BigInteger.One << (Bits + 1 + precision)) / pi;
    }

    // atan(1/n) 2^P = sum of (-1)^k 2^P / ((2k + 1) n^(2k + 1)), each term truncated.
    private static BigInteger ArcTanOfInverse(int n, BigInteger one)
    {
        BigInteger power = one / n, sum = power, nn = n * n;
        for (int k = 1; !power.IsZero; k++)
        {
            power /= nn;
            BigInteger term = power / (2 * k + 1);
            sum += (k & 1) == 1 ? -term : term;
        }
        return sum;
    }
}
