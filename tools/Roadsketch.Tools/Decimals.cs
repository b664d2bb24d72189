using System.Globalization;
using System.Numerics;

namespace Roadsketch.Tools;

/// <summary>
/// Numbers as the generated scenes write them: a double rounded to a number of decimals (half to even, on the
/// double's exact value), then written with at most six significant digits and no trailing zeros. Both steps work
/// on the exact binary value, so the same double always gives the same text on every machine.
/// </summary>
internal static class Decimals
{
    /// <summary>A scene number: three decimals at most (12.5, -0.3, 460).</summary>
    public static string Num(double v) => Short(Round(v, 3));

    /// <summary><paramref name="v"/> rounded to <paramref name="digits"/> decimals, half to even.</summary>
    public static double Round(double v, int digits)
    {
        if (!double.IsFinite(v)) throw new ArgumentOutOfRangeException(nameof(v), v, "not a finite number");
        var (num, den) = Exact(Math.Abs(v));
        BigInteger scaled = RoundHalfEven(num * BigInteger.Pow(10, digits), den);
        double r = double.Parse(Fixed(scaled, digits), CultureInfo.InvariantCulture);
        return double.IsNegative(v) ? -r : r;
    }

    /// <summary>Six significant digits at most, trailing zeros dropped; exponent form below 1e-4 or from 1e6 on
    /// (1e-05, 1.5e+06); -0 keeps its sign.</summary>
    public static string Short(double v)
    {
        if (!double.IsFinite(v)) throw new ArgumentOutOfRangeException(nameof(v), v, "not a finite number");
        string sign = double.IsNegative(v) ? "-" : "";
        if (v == 0) return sign + "0";
        var (num, den) = Exact(Math.Abs(v));
        int e = (int)Math.Floor(Math.Log10(Math.Abs(v)));
        // The decimal exponent, made exact: 10^e <= |v| < 10^(e+1).
        while (Compare(num, den, e) < 0) e--;
        while (Compare(num, den, e + 1) >= 0) e++;
        const int precision = 6;
        int shift = precision - 1 - e;
        BigInteger digits = shift >= 0
            ? RoundHalfEven(num * BigInteger.Pow(10, shift), den)
            : RoundHalfEven(num, den * BigInteger.Pow(10, -shift));
        if (digits == BigInteger.Pow(10, precision))
        {
            digits /= 10;
            e++;
        }
        string d = digits.ToString(CultureInfo.InvariantCulture).TrimEnd('0');
        if (e < -4 || e >= precision)
        {
            string mantissa = d.Length > 1 ? d[0] + "." + d[1..] : d;
            return $"{sign}{mantissa}e{(e < 0 ? "-" : "+")}{Math.Abs(e):00}";
        }
        if (e < 0) return sign + "0." + new string('0', -e - 1) + d;
        return d.Length <= e + 1 ? sign + d + new string('0', e + 1 - d.Length) : sign + d[..(e + 1)] + "." + d[(e + 1)..];
    }

    // |v| = num / den exactly.
    private static (BigInteger Num, BigInteger Den) Exact(double v)
    {
        long bits = BitConverter.DoubleToInt64Bits(v);
        int exponent = (int)((bits >> 52) & 0x7ff);
        long mantissa = bits & 0xfffffffffffffL;
        if (exponent == 0) exponent = 1;
        else mantissa |= 1L << 52;
        int power = exponent - 1075;
        return power >= 0 ? (new BigInteger(mantissa) << power, BigInteger.One) : (new BigInteger(mantissa), BigInteger.One << -power);
    }

    // Sign of num / den - 10^e.
    private static int Compare(BigInteger num, BigInteger den, int e) =>
        e >= 0 ? num.CompareTo(den * BigInteger.Pow(10, e)) : (num * BigInteger.Pow(10, -e)).CompareTo(den);

    private static BigInteger RoundHalfEven(BigInteger num, BigInteger den)
    {
        var q = BigInteger.DivRem(num, den, out var rem);
        int half = (rem * 2).CompareTo(den);
        return half > 0 || (half == 0 && !q.IsEven) ? q + 1 : q;
    }

    // scaled / 10^digits as a decimal string.
    private static string Fixed(BigInteger scaled, int digits)
    {
        string s = scaled.ToString(CultureInfo.InvariantCulture).PadLeft(digits + 1, '0');
        return digits == 0 ? s : s[..^digits] + "." + s[^digits..];
    }
}
