using System.Runtime.CompilerServices;

namespace Roadsketch.Numerics;

/// <summary>
/// The simulation's sine, cosine, arc sine, arc cosine, arc tangent, exponent, logarithm and power: the same bits
/// on every system and processor, where the platform's math library differs in the last bit between Linux,
/// Windows and macOS, x64 and arm64. Everything here is built from IEEE 754 double additions, multiplications,
/// divisions and square roots, which round the same everywhere (no fused multiply-add: the compiler never forms
/// one by itself), and from integer arithmetic.
/// <para>
/// Error bounds, against the exact value. The float functions are evaluated in double and rounded once, so they
/// are within 0.5 ulp plus 2^-28 ulp of the exact value (correctly rounded but for arguments whose exact result lies
/// within that distance of a halfway point); tested bound: 1 ulp. The double functions (the ones the physics library
/// is rewritten to call) are within 4 ulp of double (Pow: 4 ulp plus 2^-53 times |y log x| relative). Special values
/// follow IEEE 754: NaN in gives NaN out, Sin and Cos of an infinity are NaN, Atan2 of infinities gives the multiples
/// of pi/4, Exp of a large argument gives infinity or zero, Log of 0 is negative infinity and of a negative number
/// NaN. The game refuses NaN and infinities at its borders before they reach the simulation.
/// </para>
/// </summary>
public static class SimMath
{
    // pi/2 in three parts, the first two with 33 significant bits, so that n times either is exact for |n| < 2^20.
    private const double PiOver2A = 1.5707963267341256;
    private const double PiOver2B = 6.077100506303966e-11;
    private const double PiOver2C = 2.0222662487959506e-21;
    private const double PiOver2 = 1.5707963267948966;
    private const double PiOver4 = 0.78539816339744831;
    private const double Pi = 3.1415926535897931;
    private const double TwoOverPi = 0.63661977236758134;

    // ln 2 in two parts, the first with 32 significant bits, so that n times it is exact for |n| < 2^21.
    private const double Ln2A = 0.6931471803691238;
    private const double Ln2B = 1.9082149292705877e-10;
    private const double Ln2 = 0.69314718055994531;
    private const double OneOverLn2 = 1.4426950408889634;

    /// <summary>Below this, the three-part pi/2 reduces an argument; from it on, <see cref="HugeReduction"/>.</summary>
    private const double ReductionLimit = 524288.0; // 2^19

    public static float Sin(float x) => (float)Sin((double)x);

    public static float Cos(float x) => (float)Cos((double)x);

    /// <summary>Sine and cosine of one angle, reduced once.</summary>
    public static (float Sin, float Cos) SinCos(float x)
    {
        var (s, c) = SinCos((double)x);
        return ((float)s, (float)c);
    }

    public static float Atan2(float y, float x) => (float)Atan2((double)y, (double)x);

    public static float Asin(float x) => (float)Asin((double)x);

    public static float Acos(float x) => (float)Acos((double)x);

    public static float Exp(float x) => (float)Exp((double)x);

    public static float Log(float x) => (float)Log((double)x);

    public static float Pow(float x, float y) => (float)Pow((double)x, (double)y);

    public static double Sin(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        int quadrant = Reduce(x, out double r);
        return (quadrant & 3) switch
        {
            0 => SinKernel(r),
            1 => CosKernel(r),
            2 => -SinKernel(r),
            _ => -CosKernel(r),
        };
    }

    public static double Cos(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        int quadrant = Reduce(x, out double r);
        return (quadrant & 3) switch
        {
            0 => CosKernel(r),
            1 => -SinKernel(r),
            2 => -CosKernel(r),
            _ => SinKernel(r),
        };
    }

    public static (double Sin, double Cos) SinCos(double x)
    {
        if (!double.IsFinite(x)) return (double.NaN, double.NaN);
        int quadrant = Reduce(x, out double r);
        double s = SinKernel(r), c = CosKernel(r);
        return (quadrant & 3) switch
        {
            0 => (s, c),
            1 => (c, -s),
            2 => (-s, -c),
            _ => (-c, s),
        };
    }

    /// <summary>The angle of the point (x, y) from the positive x axis, in (-pi, pi].</summary>
    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        double ax = Math.Abs(x), ay = Math.Abs(y);
        double a;
        if (double.IsInfinity(ax) || double.IsInfinity(ay))
            a = double.IsInfinity(ax) ? double.IsInfinity(ay) ? PiOver4 : 0.0 : PiOver2;
        else if (ay == 0.0) a = 0.0;
        else if (ax == 0.0) a = PiOver2;
        else if (ay <= ax) a = AtanUnit(ay / ax);
        else a = PiOver2 - AtanUnit(ax / ay);
        // The sign bits, not comparisons, so that -0 is told from +0 as IEEE atan2 does.
        if (double.IsNegative(x)) a = Pi - a;
        return double.IsNegative(y) ? -a : a;
    }

    public static double Asin(double x)
    {
        if (!(Math.Abs(x) <= 1.0)) return double.NaN;
        // (1 - x)(1 + x) keeps the digits that 1 - x*x loses near +-1.
        return Atan2(x, Math.Sqrt((1.0 - x) * (1.0 + x)));
    }

    public static double Acos(double x)
    {
        if (!(Math.Abs(x) <= 1.0)) return double.NaN;
        return Atan2(Math.Sqrt((1.0 - x) * (1.0 + x)), x);
    }

    public static double Exp(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        if (x > 709.8) return double.PositiveInfinity;
        if (x < -745.2) return 0.0;
        double n = Math.Round(x * OneOverLn2);
        double r = x - n * Ln2A - n * Ln2B; // |r| <= 0.35
        return ScaleByPowerOfTwo(ExpKernel(r), (int)n);
    }

    public static double Log(double x)
    {
        if (double.IsNaN(x) || x < 0.0) return double.NaN;
        if (x == 0.0) return double.NegativeInfinity;
        if (double.IsPositiveInfinity(x)) return x;
        int e = Exponent(x, out double m); // x = m 2^e, m in [sqrt(1/2), sqrt(2))
        return e * Ln2A + (LogKernel(m) + e * Ln2B);
    }

    public static double Pow(double x, double y)
    {
        if (y == 0.0 || x == 1.0) return 1.0;
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (y == 1.0) return x;
        if (y == 2.0) return x * x;
        bool yInteger = Math.Floor(y) == y;
        bool yOdd = yInteger && Math.Abs(y) < 9007199254740992.0 && Math.Abs(y % 2.0) == 1.0;
        if (x == 0.0 || double.IsInfinity(x) || double.IsInfinity(y))
            return SpecialPow(x, y, yOdd);
        if (x < 0.0 && !yInteger) return double.NaN;
        double magnitude = Exp(y * Log(Math.Abs(x)));
        return x < 0.0 && yOdd ? -magnitude : magnitude;
    }

    // Zeros and infinities, as IEEE 754 pow has them.
    private static double SpecialPow(double x, double y, bool yOdd)
    {
        double ax = Math.Abs(x);
        if (double.IsInfinity(y))
        {
            if (ax == 1.0) return 1.0;
            return (ax > 1.0) == (y > 0.0) ? double.PositiveInfinity : 0.0;
        }
        bool big = double.IsInfinity(x) ? y > 0.0 : y < 0.0; // inf^+ and 0^- are infinite
        double magnitude = big ? double.PositiveInfinity : 0.0;
        return double.IsNegative(x) && yOdd ? -magnitude : magnitude;
    }

    // x = k pi/2 + r with |r| <= pi/4 (a little more for huge x); returns k mod 4.
    private static int Reduce(double x, out double r)
    {
        if (Math.Abs(x) <= PiOver4)
        {
            r = x;
            return 0;
        }
        if (Math.Abs(x) >= ReductionLimit) return HugeReduction.Reduce(x, out r);
        double n = Math.Round(x * TwoOverPi);
        r = x - n * PiOver2A - n * PiOver2B - n * PiOver2C;
        return (int)n & 3;
    }

    // Taylor series of sin about 0 to the term of degree 15; on |r| <= pi/4 the first term left out is below
    // 5e-17.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double SinKernel(double r)
    {
        // Below 2^-26, r^3/6 is under half an ulp of r: sin r rounds to r (and -0 stays -0).
        if (Math.Abs(r) < 1.4901161193847656e-8) return r;
        double z = r * r;
        double q = -1.0 / 1307674368000.0;
        q = q * z + 1.0 / 6227020800.0;
        q = q * z - 1.0 / 39916800.0;
        q = q * z + 1.0 / 362880.0;
        q = q * z - 1.0 / 5040.0;
        q = q * z + 1.0 / 120.0;
        q = q * z - 1.0 / 6.0;
        // r + r^3 (-1/3! + r^2/5! - ...): the small terms summed first, r added last.
        return r + r * z * q;
    }

    // Taylor series of cos about 0 to the term of degree 16; on |r| <= pi/4 the first term left out is below
    // 3e-18.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double CosKernel(double r)
    {
        double z = r * r;
        double p = 1.0 / 20922789888000.0;
        p = p * z - 1.0 / 87178291200.0;
        p = p * z + 1.0 / 479001600.0;
        p = p * z - 1.0 / 3628800.0;
        p = p * z + 1.0 / 40320.0;
        p = p * z - 1.0 / 720.0;
        p = p * z + 1.0 / 24.0;
        double half = 0.5 * z;
        double w = 1.0 - half;
        // 1 - z/2 + z^2 p, with the rounding of 1 - z/2 given back.
        return w + (((1.0 - w) - half) + z * z * p);
    }

    // atan(t) for 0 <= t <= 1: around 1 through atan(t) = pi/4 + atan((t - 1)/(t + 1)); then the argument halved
    // once, atan(u) = 2 atan(u / (1 + sqrt(1 + u^2))), to |v| <= 0.2, where the Taylor series to degree 23 leaves
    // out less than 1e-19 of the result.
    private static double AtanUnit(double t)
    {
        double baseAngle = 0.0;
        if (t > 0.41421356237309503)
        {
            t = (t - 1.0) / (t + 1.0);
            baseAngle = PiOver4;
        }
        double v = t / (1.0 + Math.Sqrt(1.0 + t * t));
        double z = v * v;
        double p = 1.0 / 23.0;
        p = p * z - 1.0 / 21.0;
        p = p * z + 1.0 / 19.0;
        p = p * z - 1.0 / 17.0;
        p = p * z + 1.0 / 15.0;
        p = p * z - 1.0 / 13.0;
        p = p * z + 1.0 / 11.0;
        p = p * z - 1.0 / 9.0;
        p = p * z + 1.0 / 7.0;
        p = p * z - 1.0 / 5.0;
        p = p * z + 1.0 / 3.0;
        double atanV = v - v * z * p;
        return baseAngle + 2.0 * atanV;
    }

    // e^r for |r| <= 0.35: the Taylor series to degree 14 (the first term left out is below 2e-19).
    private static double ExpKernel(double r)
    {
        double p = 1.0 / 87178291200.0;
        p = p * r + 1.0 / 6227020800.0;
        p = p * r + 1.0 / 479001600.0;
        p = p * r + 1.0 / 39916800.0;
        p = p * r + 1.0 / 3628800.0;
        p = p * r + 1.0 / 362880.0;
        p = p * r + 1.0 / 40320.0;
        p = p * r + 1.0 / 5040.0;
        p = p * r + 1.0 / 720.0;
        p = p * r + 1.0 / 120.0;
        p = p * r + 1.0 / 24.0;
        p = p * r + 1.0 / 6.0;
        p = p * r + 0.5;
        return 1.0 + (r + r * r * p);
    }

    // ln m for m in [sqrt(1/2), sqrt(2)): 2 atanh(f), f = (m - 1)/(m + 1), |f| <= 0.172, to degree 23.
    private static double LogKernel(double m)
    {
        double f = (m - 1.0) / (m + 1.0);
        double z = f * f;
        double p = 1.0 / 23.0;
        p = p * z + 1.0 / 21.0;
        p = p * z + 1.0 / 19.0;
        p = p * z + 1.0 / 17.0;
        p = p * z + 1.0 / 15.0;
        p = p * z + 1.0 / 13.0;
        p = p * z + 1.0 / 11.0;
        p = p * z + 1.0 / 9.0;
        p = p * z + 1.0 / 7.0;
        p = p * z + 1.0 / 5.0;
        p = p * z + 1.0 / 3.0;
        double twoF = 2.0 * f;
        return twoF + twoF * z * p;
    }

    // x = m 2^e with m in [sqrt(1/2), sqrt(2)), for finite x > 0 (subnormals too).
    private static int Exponent(double x, out double m)
    {
        int shift = 0;
        if (x < 2.2250738585072014e-308)
        {
            x *= 18014398509481984.0; // 2^54
            shift = -54;
        }
        long bits = BitConverter.DoubleToInt64Bits(x);
        int e = (int)((bits >> 52) & 0x7FF) - 1023;
        m = BitConverter.Int64BitsToDouble((bits & 0x000FFFFFFFFFFFFFL) | 0x3FF0000000000000L);
        if (m > 1.4142135623730951)
        {
            m *= 0.5;
            e++;
        }
        return e + shift;
    }

    // v 2^n, exact while the result is normal; rounded once when it is subnormal.
    private static double ScaleByPowerOfTwo(double v, int n)
    {
        if (n > 1023)
        {
            v *= PowerOfTwo(1023);
            n -= 1023;
            if (n > 1023) n = 1023;
        }
        else if (n < -1022)
        {
            // Two steps: the first exact, the second rounds at most once into the subnormals.
            v *= PowerOfTwo(-1022 + 53);
            n += 1022 - 53;
            if (n < -1022) n = -1022;
        }
        return v * PowerOfTwo(n);
    }

    private static double PowerOfTwo(int n) => BitConverter.Int64BitsToDouble((long)(n + 1023) << 52);
}
