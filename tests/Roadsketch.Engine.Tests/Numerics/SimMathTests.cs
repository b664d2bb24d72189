/*
 * Measures the functions of SimMath in units in the last place (ulp) against known values. Rows
 * name a function as a string; Float and Double turn the name into a call of the float or double
 * overload, and FloatUlps and DoubleUlps give the distance from the exact value. Tables of hard
 * arguments and a random sweep bound the error, while fixed bit patterns also catch a change that
 * stays within those bounds. A separate test looks at the top bits of the 2/pi constant in
 * HugeReduction.
 */
using Roadsketch.Numerics;

namespace Roadsketch.Engine.Tests.Numerics;

/// <summary>
/// The simulation's own math functions against a high-precision reference: a table of hard inputs (zero, tiny,
/// subnormal, huge, next to multiples of pi/2, at the ends of each range and at the seams of each reduction) whose
/// exact values were worked out to 300 bits outside this code (mpmath) and written down rounded to double; a sweep
/// against the platform's double functions (within an ulp of double, so a reference to 2^-29 of a float's ulp);
/// the special values; and fixed bit patterns for a few outputs, so that any change of implementation is seen.
/// </summary>
public class SimMathTests
{
    /// <summary>Function, the float argument(s) as bits, the exact value rounded to double.</summary>
    public static TheoryData<string, uint, uint, double> HardInputs => new()
    {
        { "Sin", 0x00000000u, 0u, 0.0 },
        { "Cos", 0x00000000u, 0u, 1.0 },
        { "Sin", 0x0DA24260u, 0u, 1.0000000031710769e-30 },
        { "Cos", 0x0DA24260u, 0u, 1.0 },
        { "Sin", 0x00000001u, 0u, 1.401298464324817e-45 },
        { "Cos", 0x00000001u, 0u, 1.0 },
        { "Sin", 0x38D1B717u, 0u, 9.999999730712087e-05 },
        { "Cos", 0x38D1B717u, 0u, 0.9999999950000003 },
        { "Sin", 0x3F000000u, 0u, 0.479425538604203 },
        { "Cos", 0x3F000000u, 0u, 0.8775825618903728 },
        { "Sin", 0x3F800000u, 0u, 0.8414709848078965 },
        { "Cos", 0x3F800000u, 0u, 0.5403023058681398 },
        { "Sin", 0x3F490FDBu, 0u, 0.7071067966408575 },
        { "Cos", 0x3F490FDBu, 0u, 0.7071067657322372 },
        { "Sin", 0x3FC90FDBu, 0u, 0.999999999999999 },
        { "Cos", 0x3FC90FDBu, 0u, -4.371139000186241e-08 },
        { "Sin", 0x40490FDBu, 0u, -8.742278000372475e-08 },
        { "Cos", 0x40490FDBu, 0u, -0.9999999999999962 },
        { "Sin", 0x4096CBE4u, 0u, -0.9999999999999999 },
        { "Cos", 0x4096CBE4u, 0u, 1.1924880454806035e-08 },
        { "Sin", 0x40C90FDBu, 0u, 1.7484556000744883e-07 },
        { "Cos", 0x40C90FDBu, 0u, 0.9999999999999847 },
        { "Sin", 0x439D1463u, 0u, 5.881255051119831e-06 },
        { "Cos", 0x439D1463u, 0u, 0.9999999999827054 },
        { "Sin", 0x46756FDAu, 0u, -0.00037732395723883214 },
        { "Cos", 0x46756FDAu, 0u, 0.9999999288133131 },
        { "Sin", 0xC0200000u, 0u, -0.5984721441039565 },
        { "Cos", 0xC0200000u, 0u, -0.8011436155469337 },
        { "Sin", 0x47C35000u, 0u, 0.03574879797201651 },
        { "Cos", 0x47C35000u, 0u, -0.9993608074382124 },
        { "Sin", 0x48FFFFFFu, 0u, 0.1367333277068783 },
        { "Cos", 0x48FFFFFFu, 0u, 0.9906078927074039 },
        { "Sin", 0x49000000u, 0u, 0.1676180272206543 },
        { "Cos", 0x49000000u, 0u, 0.9858520157461037 },
        { "Sin", 0x49742400u, 0u, -0.34999350217129294 },
        { "Cos", 0x49742400u, 0u, 0.9367521275331447 },
        { "Sin", 0x4B800000u, 0u, -0.7795636732177778 },
        { "Cos", 0x4B800000u, 0u, 0.6263229832915329 },
        { "Sin", 0x501502F9u, 0u, -0.4875060250875107 },
        { "Cos", 0x501502F9u, 0u, 0.873119622676856 },
        { "Sin", 0x60AD78ECu, 0u, 0.6565766778545903 },
        { "Cos", 0x60AD78ECu, 0u, 0.7542592830701055 },
        { "Sin", 0x7F7FFFFFu, 0u, -0.5218765233336585 },
        { "Cos", 0x7F7FFFFFu, 0u, 0.8530210398303042 },
        { "Sin", 0xFF7FFFFFu, 0u, 0.5218765233336585 },
        { "Cos", 0xFF7FFFFFu, 0u, 0.8530210398303042 },
        { "Atan2", 0x3F800000u, 0x00000000u, 1.5707963267948966 },
        { "Atan2", 0x00000000u, 0x3F800000u, 0.0 },
        { "Atan2", 0x3F800000u, 0x3F800000u, 0.7853981633974483 },
        { "Atan2", 0xBF800000u, 0xBF800000u, -2.356194490192345 },
        { "Atan2", 0x0DA24260u, 0x3F800000u, 1.0000000031710769e-30 },
        { "Atan2", 0x3F800000u, 0x0DA24260u, 1.5707963267948966 },
        { "Atan2", 0x7149F2CAu, 0x8DA24260u, 1.5707963267948966 },
        { "Atan2", 0x3ED413CDu, 0x3F800000u, 0.39269908647784485 },
        { "Atan2", 0x3ED413CDu, 0x3F800000u, 0.39269908647784485 },
        { "Atan2", 0x7F61B1E6u, 0x7F61B1E6u, 0.7853981633974483 },
        { "Atan2", 0xBF800000u, 0x806CE3EEu, -1.5707963267948966 },
        { "Atan2", 0x3F800000u, 0xBF800000u, 2.356194490192345 },
        { "Atan2", 0xC0000000u, 0x3F000000u, -1.3258176636680326 },
        { "Atan2", 0x3DCCCCCDu, 0xC0E00000u, 3.1273079107895665 },
        { "Asin", 0x3F000000u, 0u, 0.5235987755982989 },
        { "Acos", 0x3F000000u, 0u, 1.0471975511965979 },
        { "Asin", 0xBF000000u, 0u, -0.5235987755982989 },
        { "Acos", 0xBF000000u, 0u, 2.0943951023931957 },
        { "Asin", 0x0DA24260u, 0u, 1.0000000031710769e-30 },
        { "Acos", 0x0DA24260u, 0u, 1.5707963267948966 },
        { "Asin", 0x3F7FFFFFu, 0u, 1.5704510598101804 },
        { "Acos", 0x3F7FFFFFu, 0u, 0.0003452669847162036 },
        { "Asin", 0xBF7FFFFFu, 0u, -1.5704510598101804 },
        { "Acos", 0xBF7FFFFFu, 0u, 3.141247386605077 },
        { "Asin", 0x3F3504F3u, 0u, 0.7853981462831774 },
        { "Acos", 0x3F3504F3u, 0u, 0.7853981805117192 },
        { "Asin", 0x3F800000u, 0u, 1.5707963267948966 },
        { "Acos", 0x3F800000u, 0u, 0.0 },
        { "Asin", 0xBF800000u, 0u, -1.5707963267948966 },
        { "Acos", 0xBF800000u, 0u, 3.141592653589793 },
        { "Asin", 0x3A83126Fu, 0u, 0.0010000002141642168 },
        { "Acos", 0x3A83126Fu, 0u, 1.5697963265807324 },
        { "Exp", 0x0DA24260u, 0u, 1.0 },
        { "Exp", 0x3F800000u, 0u, 2.718281828459045 },
        { "Exp", 0xBF800000u, 0u, 0.36787944117144233 },
        { "Exp", 0x41200000u, 0u, 22026.465794806718 },
        { "Exp", 0x3EB17218u, 0u, 1.414213563719889 },
        { "Exp", 0x42B170A4u, 0u, 3.393180516226706e+38 },
        { "Exp", 0xC2AE999Au, 0u, 1.219243375110829e-38 },
        { "Exp", 0xC2C80000u, 0u, 3.720075976020836e-44 },
        { "Exp", 0xC2CE0000u, 0u, 1.8521167695179754e-45 },
        { "Exp", 0x3F317218u, 0u, 2.0000000038093084 },
        { "Exp", 0xC1A40000u, 0u, 1.2501528663867426e-09 },
        { "Log", 0x3F800001u, 0u, 1.1920928244535446e-07 },
        { "Log", 0x3F7FFFFFu, 0u, -5.960464655174753e-08 },
        { "Log", 0x40000000u, 0u, 0.6931471805599453 },
        { "Log", 0x3F000000u, 0u, -0.6931471805599453 },
        { "Log", 0x3FB504F3u, 0u, 0.3465735731657015 },
        { "Log", 0x3FB504F4u, 0u, 0.3465736574593964 },
        { "Log", 0x3F3504F3u, 0u, -0.3465736073942438 },
        { "Log", 0x00000001u, 0u, -103.27892990343184 },
        { "Log", 0x00800000u, 0u, -87.3365447505531 },
        { "Log", 0x7F7FFFFFu, 0u, 88.72283905206835 },
        { "Log", 0x41200000u, 0u, 2.302585092994046 },
        { "Log", 0x402DF854u, 0u, 0.99999996963214 },
        { "Log", 0x2EDBE6FFu, 0u, -23.025850916589025 },
        { "Pow", 0x40000000u, 0x41200000u, 1024.0 },
        { "Pow", 0x40000000u, 0xBF800000u, 0.5 },
        { "Pow", 0x41200000u, 0x3F000000u, 3.1622776601683795 },
        { "Pow", 0x3F000000u, 0x42C80000u, 7.888609052210118e-31 },
        { "Pow", 0x3F800001u, 0x4B189680u, 3.2939676949059415 },
        { "Pow", 0xC0000000u, 0x40400000u, -8.0 },
        { "Pow", 0x40000000u, 0x42FFFAE1u, 3.379313645359167e+38 },
        { "Pow", 0x40000000u, 0xC3150000u, 1.401298464324817e-45 },
        { "Pow", 0x41100000u, 0x3F000000u, 3.0 },
        { "Pow", 0x3F59999Au, 0xC0400000u, 1.6283328570767692 },
        { "Pow", 0x40533333u, 0x402CCCCDu, 25.118149758894308 },
    };

    /// <summary>
    /// Runs once for each row of HardInputs. Functions of one argument carry 0 as b, which Float
    /// and Double then ignore. Acos, Exp and Log get only the float check here; rows of HardDoubles
    /// hold their double versions to a bound.
    /// </summary>
    [Theory]
    [MemberData(nameof(HardInputs))]
    public void Each_float_function_is_within_one_ulp_of_the_exact_value_and_its_double_twin_within_its_bound(
        string function, uint a, uint b, double exact)
    {
        // Arguments travel as bits so that no decimal text can round them: 0x00000001 is the
        // smallest subnormal, and 0x3F800001 is the first float above 1.
        float x = BitConverter.UInt32BitsToSingle(a), y = BitConverter.UInt32BitsToSingle(b);
        float ours = Float(function, x, y);
        // One ulp lets through the floats on either side of the exact value, not just the nearest
        // one. The reference is itself rounded to double, which is far too fine a step to matter
        // at this scale.
        Assert.True(FloatUlps(ours, exact) <= 1.0, $"{function}({x:R}, {y:R}) = {ours:R}, exact {exact:R}");
        if (function is "Sin" or "Cos")
        {
            // One reduction for both: SinCos gives exactly what Sin and Cos give, in float and in double.
            var (sin, cos) = SimMath.SinCos(x);
            // This is equality and not a tolerance: code may swap a Sin and a Cos call for one
            // SinCos without changing a result.
            Assert.Equal(ours, function == "Sin" ? sin : cos);
            // The cast picks the double overload; without it the float one would simply be tested
            // again.
            var (sinD, cosD) = SimMath.SinCos((double)x);
            Assert.Equal(Double(function, x, y), function == "Sin" ? sinD : cosD);
        }
        if (function is "Sin" or "Cos" or "Atan2" or "Asin" or "Pow")
        {
            // A float widens to double without rounding, so the same exact value serves as the
            // reference for the double function.
            double twin = Double(function, x, y);
            // Pow: 4 ulp, and 2^-53 of |y ln x| relative more, as the exponent's rounding is carried into the result.
            double bound = 4.0 + (function == "Pow" ? Math.Abs(y * Math.Log(Math.Abs(x))) : 0.0);
            // The bound takes the logarithm of |x| because a base may be negative: for Pow(-2, 3)
            // it is 4 + 3 * 0.693, about 6.08, where the logarithm of -2 itself would be NaN and
            // fail the row.
            Assert.True(DoubleUlps(twin, exact) <= bound, $"{function}({x:R}, {y:R}) = {twin:R} in double, exact {exact:R}");
        }
    }

    /// <summary>Double arguments that float ones never reach: the huge angles of the exact reduction (up to the
    /// largest double, and the double nearest a multiple of pi/2 there is), results that overflow or are subnormal,
    /// subnormal arguments; exact values from 400-bit arithmetic, rounded to double.</summary>
    public static TheoryData<string, double, double, double> HardDoubles => new()
    {
        { "Sin", 1e+22, 0.0, -0.8522008497671888 },
        { "Cos", 1e+22, 0.0, 0.523214785395139 },
        { "Sin", 1e+300, 0.0, -0.8178819121159085 },
        { "Cos", 1e+300, 0.0, -0.5753861119575491 },
        { "Sin", 1.0715086071862673e+301, 0.0, -0.15920170308624243 },
        { "Cos", 1.0715086071862673e+301, 0.0, 0.9872460775989135 },
        { "Sin", 5.319372648326541e+255, 0.0, 1.0 },
        { "Cos", 5.319372648326541e+255, 0.0, -4.687165924254628e-19 },
        { "Sin", 1.7976931348623157e+308, 0.0, 0.004961954789184062 },
        { "Cos", -1.7976931348623157e+308, 0.0, -0.9999876894265599 },
        { "Sin", 524288.5, 0.0, 0.619741291380427 },
        { "Cos", 524288.5, 0.0, 0.7848061746432177 },
        { "Sin", -3000000000.0, 0.0, -0.9870048864743554 },
        { "Cos", 3000000000.0, 0.0, -0.16069024262768705 },
        { "Exp", 709.7, 0.0, 1.6549840276802644e+308 },
        { "Exp", -740.0, 0.0, 4.2e-322 },
        { "Exp", 0.3, 0.0, 1.3498588075760032 },
        { "Exp", -0.34, 0.0, 0.7117703227626097 },
        { "Exp", 1e-10, 0.0, 1.0000000001 },
        { "Log", 5e-324, 0.0, -744.4400719213812 },
        { "Log", 1e-310, 0.0, -713.8013788281542 },
        { "Log", 1.3, 0.0, 0.26236426446749106 },
        { "Log", 1.4142135623730951, 0.0, 0.3465735902799727 },
        { "Log", 0.7071067811865476, 0.0, -0.3465735902799726 },
        { "Log", 1.7976931348623157e+308, 0.0, 709.782712893384 },
        { "Asin", 0.4, 0.0, 0.41151684606748806 },
        { "Acos", 0.4, 0.0, 1.1592794807274085 },
        { "Asin", 0.9999999999, 0.0, 1.5707821846586878 },
        { "Acos", 0.9999999999, 0.0, 1.4142136208911564e-05 },
        { "Asin", -0.5, 0.0, -0.5235987755982989 },
        { "Acos", -0.5, 0.0, 2.0943951023931957 },
        { "Atan2", 0.3, 1.0, 0.2914567944778671 },
        { "Atan2", -1e-300, -1.0, -3.141592653589793 },
        { "Atan2", 5.0, 0.2, 1.5308176396716067 },
        { "Pow", 1.7, 2.3, 3.388695291147646 },
        { "Pow", 0.5, -3.25, 9.513656920021768 },
    };

    /// <summary>
    /// Here the arguments are doubles from the start, and y is 0 and unused for functions of one
    /// argument. No float check is made, since many of these arguments or results lie outside what
    /// a float can hold.
    /// </summary>
    [Theory]
    [MemberData(nameof(HardDoubles))]
    public void Each_double_function_is_within_four_ulp_on_arguments_floats_never_reach(
        string function, double x, double y, double exact)
    {
        double ours = Double(function, x, y);
        // Pow's allowance grows with the size of the exponent: for Pow(0.5, -3.25), |y ln x| is
        // 3.25 * 0.693 = 2.25, so the bound is 6.25 ulp.
        double bound = 4.0 + (function == "Pow" ? Math.Abs(y * Math.Log(Math.Abs(x))) : 0.0);
        // An ulp is taken at the size of the result, which makes small results strict. The cosine
        // of 5.319372648326541e+255 is about -4.7e-19, so the reduced angle must be right to
        // nearly full relative precision, not just to 1e-16. For the subnormal Exp(-740), 85 steps
        // above zero, four ulp is almost 5 percent.
        Assert.True(DoubleUlps(ours, exact) <= bound, $"{function}({x:R}, {y:R}) = {ours:R}, exact {exact:R}");
        if (function is "Sin" or "Cos")
        {
            // x is a double already, so this is the double overload of SinCos, and it must match
            // the single functions exactly.
            var (sin, cos) = SimMath.SinCos(x);
            Assert.Equal(ours, function == "Sin" ? sin : cos);
        }
    }

    /// <summary>
    /// The number is the half-width of the range for x and for y. Sin has a row per magnitude
    /// because a uniform draw over +-1e9 hardly ever lands within +-30. Asin and Acos stop at 1,
    /// where their domain ends, and Exp stops at 88, below ln(float.MaxValue), about 88.72.
    /// </summary>
    public static TheoryData<string, float> Sweeps => new()
    {
        { "Sin", 30f }, { "Sin", 3e5f }, { "Sin", 1e9f }, { "Cos", 30f }, { "Cos", 3e5f }, { "Atan2", 50f },
        { "Asin", 1f }, { "Acos", 1f }, { "Exp", 88f }, { "Log", 1e6f }, { "Pow", 12f },
    };

    /// <summary>100,000 arguments a function at a time, uniform over +-range (Log and Pow: x over (0, range]),
    /// against the platform's double function.</summary>
    [Theory]
    [MemberData(nameof(Sweeps))]
    public void Over_a_sweep_of_arguments_each_float_function_is_within_one_ulp(string function, float range)
    {
        // The seed is fixed so that a failing sweep can be run again with the same arguments.
        var random = new Random(26);
        double worst = 0;
        for (int i = 0; i < 100_000; i++)
        {
            // NextDouble lies in [0, 1), so a draw of 0.75 with range 30 gives (1.5 - 1) * 30 =
            // 15.
            float x = (float)((random.NextDouble() * 2 - 1) * range);
            // y is drawn for each function, used or not, so rows with the same range also get the
            // same arguments.
            float y = (float)((random.NextDouble() * 2 - 1) * range);
            // Adding the smallest subnormal turns an x of 0 into a positive number, which keeps
            // Log finite; for an ordinary x the addition rounds away. A positive base also keeps
            // Pow real for a y that is not whole.
            if (function is "Log" or "Pow") x = Math.Abs(x) + float.Epsilon;
            // x and y are already floats here, so the reference is worked out for the rounded
            // argument that SimMath gets, not for the double that was drawn.
            double reference = function switch
            {
                "Sin" => Math.Sin(x), "Cos" => Math.Cos(x), "Atan2" => Math.Atan2(x, y), "Asin" => Math.Asin(x),
                "Acos" => Math.Acos(x), "Exp" => Math.Exp(x), "Log" => Math.Log(x), "Pow" => Math.Pow(x, y),
                _ => throw new ArgumentException(function),
            };
            // Results too large for a float have no distance in ulp worth measuring. Pow gets
            // there with a small base: 1e-4 to the power -11 is 1e44.
            if (!double.IsFinite(reference) || Math.Abs(reference) > float.MaxValue) continue;
            // Math.Max passes NaN on, so a single NaN from the tested function stays in worst, and
            // the comparison after the loop then fails.
            worst = Math.Max(worst, FloatUlps(Float(function, x, y), reference));
        }
        Assert.True(worst <= 1.0, $"{function}: {worst} ulp");
    }

    [Fact]
    public void Special_values_follow_ieee_754()
    {
        // An infinite angle has no sine or cosine, so the answer is NaN, as it is for a NaN angle.
        Assert.True(float.IsNaN(SimMath.Sin(float.NaN)) && float.IsNaN(SimMath.Cos(float.PositiveInfinity)));
        Assert.True(float.IsNaN(SimMath.Sin(float.NegativeInfinity)) && float.IsNaN(SimMath.SinCos(float.NaN).Cos));
        // A NaN in either argument has to come through, whatever the other one is.
        Assert.True(float.IsNaN(SimMath.Atan2(float.NaN, 1f)) && float.IsNaN(SimMath.Atan2(1f, float.NaN)));
        // 1.0000001f is the first float above 1: an argument just outside the domain gives NaN and
        // is not pulled back to 1.
        Assert.True(float.IsNaN(SimMath.Asin(1.0000001f)) && float.IsNaN(SimMath.Acos(-2f)));
        // e^89 is about 4.5e38, above float.MaxValue at 3.4e38, so the result overflows to
        // infinity.
        Assert.Equal(float.PositiveInfinity, SimMath.Exp(89f));
        Assert.Equal(float.PositiveInfinity, SimMath.Exp(float.PositiveInfinity));
        Assert.Equal(0f, SimMath.Exp(float.NegativeInfinity));
        // e^-104 is about 6.8e-46, a little under half of the smallest subnormal, 1.4e-45, and so
        // rounds to zero. At -103, a row of HardInputs, the result is still a subnormal.
        Assert.Equal(0f, SimMath.Exp(-104f));
        Assert.True(float.IsNaN(SimMath.Log(-1f)) && float.IsNaN(SimMath.Log(float.NaN)));
        Assert.Equal(float.NegativeInfinity, SimMath.Log(0f));
        // Both zeros give negative infinity; the sign of -0f does not make it a negative argument
        // with a NaN result.
        Assert.Equal(float.NegativeInfinity, SimMath.Log(-0f));
        Assert.Equal(float.PositiveInfinity, SimMath.Log(float.PositiveInfinity));
        // Signed zeros and the multiples of pi/4 that atan2 gives at zeros and infinities.
        Assert.Equal(BitConverter.SingleToUInt32Bits(-0f), BitConverter.SingleToUInt32Bits(SimMath.Sin(-0f)));
        // Bits are compared because -0f equals 0f as a number, so a lost sign would pass an
        // ordinary comparison.
        Assert.Equal(BitConverter.SingleToUInt32Bits(-0f), BitConverter.SingleToUInt32Bits(SimMath.Atan2(-0f, 1f)));
        Assert.Equal(BitConverter.SingleToUInt32Bits(-0f), BitConverter.SingleToUInt32Bits(SimMath.Asin(-0f)));
        // The sign of a zero x chooses the half-plane: y = 0 gives pi with x = -0 and 0 with x =
        // +0. The sign of a zero y then chooses between pi and -pi.
        Assert.Equal(MathF.PI, SimMath.Atan2(0f, -0f));
        Assert.Equal(-MathF.PI, SimMath.Atan2(-0f, -1f));
        Assert.Equal(0f, SimMath.Atan2(0f, 0f));
        Assert.Equal(MathF.PI / 2, SimMath.Atan2(1f, 0f));
        // Two infinities count as equally long, which gives the diagonal: pi/4 when both are
        // positive, -3pi/4 when both are negative.
        Assert.Equal(MathF.PI / 4, SimMath.Atan2(float.PositiveInfinity, float.PositiveInfinity));
        Assert.Equal(-3 * MathF.PI / 4, SimMath.Atan2(float.NegativeInfinity, float.NegativeInfinity));
        // A finite y is nothing beside an infinite x, so only the signs decide: a positive y over
        // negative infinity gives pi.
        Assert.Equal(MathF.PI, SimMath.Atan2(1f, float.NegativeInfinity));
        Assert.Equal(1f, SimMath.Cos(0f));
        Assert.Equal(1f, SimMath.Exp(-0f));
        Assert.Equal(0f, SimMath.Log(1f));
        // Pow's zeros, ones, negative bases and infinities.
        Assert.Equal(1f, SimMath.Pow(float.NaN, 0f));
        Assert.Equal(1f, SimMath.Pow(1f, float.NaN));
        // A negative base with an exponent that is not whole has no real result. With a whole
        // exponent it has one, and an odd exponent keeps the sign: -8 for 3, 16 for 4.
        Assert.True(float.IsNaN(SimMath.Pow(-2f, 0.5f)) && float.IsNaN(SimMath.Pow(2f, float.NaN)));
        Assert.Equal(-8f, SimMath.Pow(-2f, 3f));
        Assert.Equal(16f, SimMath.Pow(-2f, 4f));
        Assert.Equal(float.PositiveInfinity, SimMath.Pow(0f, -1f));
        // The sign of a zero base survives only an odd whole exponent, hence negative infinity
        // here.
        Assert.Equal(float.NegativeInfinity, SimMath.Pow(-0f, -3f));
        Assert.Equal(0f, SimMath.Pow(0f, 2f));
        // With an infinite exponent the size of the base decides: 1 for |x| = 1, even when
        // negative, 0 for a smaller base and infinity for a larger one.
        Assert.Equal(1f, SimMath.Pow(-1f, float.PositiveInfinity));
        Assert.Equal(0f, SimMath.Pow(0.5f, float.PositiveInfinity));
        Assert.Equal(float.PositiveInfinity, SimMath.Pow(2f, float.PositiveInfinity));
        Assert.Equal(0f, SimMath.Pow(float.PositiveInfinity, -1f));
        Assert.Equal(float.NegativeInfinity, SimMath.Pow(float.NegativeInfinity, 3f));
        // Powers that a float can hold exactly must come out exactly; the one ulp allowed
        // elsewhere does not apply here.
        Assert.Equal(3f, SimMath.Pow(9f, 0.5f));
        Assert.Equal(1024f, SimMath.Pow(2f, 10f));
    }

    /// <summary>The bits of a few results as this implementation gives them: a change of polynomial, reduction or
    /// order of operations shows here (and needs a new simulation version).</summary>
    [Theory]
    [InlineData("Sin", 0x3F800000u, 0u, 0x3F576AA4u)]
    [InlineData("Cos", 0x3F800000u, 0u, 0x3F0A5140u)]
    [InlineData("Sin", 0x49742400u, 0u, 0xBEB33259u)]
    [InlineData("Atan2", 0x3F800000u, 0x40000000u, 0x3EED6338u)]
    [InlineData("Acos", 0x3F000001u, 0u, 0x3F860A91u)]
    [InlineData("Exp", 0x3F800000u, 0u, 0x402DF854u)]
    [InlineData("Log", 0x41200000u, 0u, 0x40135D8Eu)]
    [InlineData("Pow", 0x3F59999Au, 0xC0400000u, 0x3FD06D36u)]
    [InlineData("Pow", 0x3FD9999Au, 0x40133333u, 0x4058E063u)]
    public void A_few_outputs_keep_their_bits(string function, uint a, uint b, uint bits)
    {
        float x = BitConverter.UInt32BitsToSingle(a), y = BitConverter.UInt32BitsToSingle(b);
        // Comparing hex text makes a failure show both patterns, so a change in the last place can
        // be read off directly.
        Assert.Equal($"{bits:X8}", $"{BitConverter.SingleToUInt32Bits(Float(function, x, y)):X8}");
    }

    [Theory]
    [InlineData("Exp", 0.34, 0x3FF67AAA532108BEul)]
    [InlineData("Exp", -740.0, 0x0000000000000055ul)]
    [InlineData("Log", 1.41, 0x3FD5FD5FABE64083ul)]
    [InlineData("Asin", 0.4, 0x3FDA564AC0E73A33ul)]
    [InlineData("Sin", 0.78, 0x3FE68143D72D4CE4ul)]
    [InlineData("Cos", 0.78, 0x3FE6BFCDBF817BFAul)]
    [InlineData("Sin", 1e300, 0xBFEA2C16B010E386ul)]
    [InlineData("Sin", 1.0, 0x3FEAED548F090CEEul)]
    [InlineData("Cos", 1e6, 0x3FEDF9DF9906D32Cul)]
    [InlineData("Atan2", 0.25, 0x3FCF5B75F92C80DCul)]
    public void A_few_double_outputs_keep_their_bits(string function, double x, ulong bits)
    {
        // A row has just one argument, so Atan2 gets 1.0 as its second, which makes it the
        // arctangent of x. Other functions get 0.0 for y; a Pow row would therefore give 1 for
        // whatever x it names.
        double v = function == "Atan2" ? SimMath.Atan2(x, 1.0) : Double(function, x, 0.0);
        Assert.Equal($"{bits:X16}", $"{BitConverter.DoubleToUInt64Bits(v):X16}");
    }

    [Fact]
    public void Two_over_pi_for_huge_angles_has_the_right_leading_bits()
    {
        // TwoOverPi is 2/pi scaled up by 2^Bits, so this shift leaves the first 64 bits after the
        // binary point. As 2/pi is above one half, the topmost of them is set: 0xA2F9... over 2^64
        // is 0.6366. Lower bits are not compared here.
        var top = HugeReduction.TwoOverPi >> (HugeReduction.Bits - 64);
        Assert.Equal(0xA2F9836E4E441529ul, (ulong)top);
    }

    /// <summary>
    /// Float parameters make each call choose the float overload of SimMath. An unknown name
    /// throws, so a misspelt row fails instead of passing unseen. A new function needs an arm here,
    /// in Double if it is tested in double, and in the switch of the sweep.
    /// </summary>
    private static float Float(string function, float x, float y) => function switch
    {
        "Sin" => SimMath.Sin(x),
        "Cos" => SimMath.Cos(x),
        "Atan2" => SimMath.Atan2(x, y),
        "Asin" => SimMath.Asin(x),
        "Acos" => SimMath.Acos(x),
        "Exp" => SimMath.Exp(x),
        "Log" => SimMath.Log(x),
        "Pow" => SimMath.Pow(x, y),
        _ => throw new ArgumentException(function),
    };

    /// <summary>
    /// The same names with double parameters, so the double overloads are called; float arguments
    /// passed in widen exactly.
    /// </summary>
    private static double Double(string function, double x, double y) => function switch
    {
        "Sin" => SimMath.Sin(x),
        "Cos" => SimMath.Cos(x),
        "Atan2" => SimMath.Atan2(x, y),
        "Asin" => SimMath.Asin(x),
        "Acos" => SimMath.Acos(x),
        "Exp" => SimMath.Exp(x),
        "Log" => SimMath.Log(x),
        "Pow" => SimMath.Pow(x, y),
        _ => throw new ArgumentException(function),
    };

    // |ours - exact| in units of the last place of the float nearest the exact value.
    private static double FloatUlps(float ours, double exact)
    {
        if (ours == exact) return 0;
        float nearest = (float)exact;
        // The spacing is that from |nearest| to the next float up; at a power of two this is the
        // wider side. For Atan2(1, 0) the exact value is 1.5707963268 and the nearest float
        // 1.5707963705: they lie 4.4e-8 apart with a spacing of 1.19e-7, so that float scores
        // 0.37.
        double ulp = Math.Abs((double)MathF.BitIncrement(Math.Abs(nearest)) - Math.Abs(nearest));
        // Infinity has no next float, and its difference with itself is NaN, so the last finite
        // spacing, 2^104, is used in its place.
        if (float.IsInfinity(nearest)) ulp = Math.Abs((double)float.MaxValue - MathF.BitDecrement(float.MaxValue));
        return Math.Abs(ours - exact) / ulp;
    }

    /// <summary>
    /// The reference is already a double, so its own spacing is the unit. It may be half an ulp
    /// from the true value, which the callers' bound of 4 has to cover as well.
    /// </summary>
    private static double DoubleUlps(double ours, double exact)
    {
        // Equal values end here. For an exact value of 0 the unit is the smallest subnormal
        // double, so an answer even slightly off zero scores far above the bounds in use.
        if (ours == exact) return 0;
        return Math.Abs(ours - exact) / Math.Abs(Math.BitIncrement(Math.Abs(exact)) - Math.Abs(exact));
    }
}
