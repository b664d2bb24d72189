/*
 * Pins the number formatting, rounding and seeded random sequence with literal expected values, so
 * a change in any of them shows here as a small case rather than only as differences across whole
 * scene files.
 */
namespace Roadsketch.Tools.Tests;

/// <summary>The generated scenes' numbers and random numbers must come out as the committed levels were written.</summary>
public sealed class NumbersTests
{
    // Expected texts as the levels were first written (three decimals half to even on the exact double, then six
    // significant digits).
    [Theory]
    [InlineData(0.0625, "0.062")]
    [InlineData(0.0635, "0.064")]
    [InlineData(-1.4565, "-1.456")]
    [InlineData(0.00025, "0")]
    [InlineData(-0.0001, "-0")]
    [InlineData(1234.5678, "1234.57")]
    [InlineData(460.0, "460")]
    [InlineData(0.30000000000000004, "0.3")]
    [InlineData(-12.5, "-12.5")]
    [InlineData(1500000.0, "1.5e+06")]
    [InlineData(123456.7, "123457")]
    [InlineData(999999.5, "1e+06")]
    public void A_number_is_written_with_three_decimals_and_six_digits_at_most(double v, string text)
    {
        // Two roundings in turn: 1234.5678 becomes 1234.568, then 1234.57 at six digits. A
        // negative value that rounds to zero keeps its sign.
        Assert.Equal(text, Decimals.Num(v));
    }

    [Theory]
    [InlineData(1e-05, "1e-05")]
    [InlineData(0.00049999, "0.00049999")]
    [InlineData(0.0001, "0.0001")]
    [InlineData(0.000123456789, "0.000123457")]
    [InlineData(0.09999999999999999, "0.1")]
    [InlineData(99999.95, "99999.9")]
    [InlineData(9.999995, "10")]
    [InlineData(1e22, "1e+22")]
    [InlineData(5e-324, "4.94066e-324")]
    public void Six_significant_digits_on_the_exact_value_and_exponents_outside_a_ten_thousandth_to_a_million(double v, string text)
    {
        // No rounding to three decimals comes first here, so 0.00049999 survives. 99999.95 gives
        // 99999.9 because the nearest double lies just below the tie.
        Assert.Equal(text, Decimals.Short(v));
    }

    [Theory]
    [InlineData(0.125, 2, 0.12)]
    [InlineData(0.375, 2, 0.38)]
    [InlineData(2.5, 0, 2.0)]
    [InlineData(3.5, 0, 4.0)]
    [InlineData(-0.0625, 3, -0.062)]
    public void Rounding_takes_a_tie_to_the_even_digit(double v, int digits, double rounded)
    {
        // These inputs are exact in binary, so they are true ties.
        Assert.Equal(rounded, Decimals.Round(v, digits));
    }

    [Fact]
    public void A_seed_gives_the_sequence_the_levels_were_drawn_with()
    {
        // The calls share one generator and each advances it, so their order is part of what is
        // checked.
        var rnd = new MersenneTwister(21);
        Assert.Equal(1.0364081481148648, rnd.Uniform(0, 2 * Math.PI));
        Assert.Equal(4.333933403622274, rnd.Uniform(0, 2 * Math.PI));
        Assert.Equal(0.07, rnd.Choice([0.04, 0.05, 0.07]));
        Assert.Equal(0.28125700711533774, rnd.NextDouble());
    }
}
