using Mono.Cecil;
using Mono.Cecil.Cil;
using Roadsketch.PhysicsPatch;

namespace Roadsketch.Game.Tests.Determinism;

/// <summary>
/// No platform math on the simulation's path: the physics library as the build rewrote it, the engine and the game
/// call none of System.Math's or System.MathF's inexact functions, nor the System.Numerics rotations built on them,
/// nor the System.Numerics operations whose multiply-adds are fused on some processors and not on others; but for
/// the sound synthesis and the drawing, which never feed back into a run. And the rewrite refuses a library that
/// calls an inexact function it has no twin for.
/// </summary>
public class PlatformMathTests
{
    /// <summary>System.Numerics members that call the platform's sine and cosine inside.</summary>
    private static readonly string[] NumericsRotations =
    [
        "Quaternion::CreateFromAxisAngle", "Quaternion::CreateFromYawPitchRoll", "Quaternion::Slerp",
        "Matrix3x2::CreateRotation", "Matrix4x4::CreateRotationX", "Matrix4x4::CreateRotationY",
        "Matrix4x4::CreateRotationZ", "Matrix4x4::CreateFromYawPitchRoll", "Matrix4x4::CreateFromAxisAngle",
    ];

    /// <summary>System.Numerics members that give other bits on an x64 without FMA than with it (measured: the
    /// same inputs, DOTNET_EnableHWIntrinsic=0 against the default); SimMatrix has their twins.</summary>
    private static readonly string[] ProcessorDependent =
    [
        "Matrix4x4::op_Multiply", "Matrix4x4::Multiply", "Matrix4x4::Invert", "Vector2::Lerp", "Vector3::Lerp",
        "Vector4::Lerp", "Vector3::Transform(System.Numerics.Vector3,System.Numerics.Matrix4x4)",
        "Vector2::Transform(System.Numerics.Vector2,System.Numerics.Matrix3x2)",
        "Vector2::Transform(System.Numerics.Vector2,System.Numerics.Matrix4x4)",
    ];

    /// <summary>The sound synthesis (its samples are heard) and the drawing's sprite bounds (they are drawn): neither
    /// is fed back into a run.</summary>
    private static readonly HashSet<string> OffTheRun =
        ["ToneSynth", "SynthFilters", "Envelope", "EngineSounds", "EffectSounds", "UiSounds", "SpriteIndex", "DialFade"];

    private static string Beside(string file) => Path.Combine(AppContext.BaseDirectory, file);

    [Fact]
    public void The_physics_library_as_built_calls_our_math_keeps_its_copyright_and_says_what_changed()
    {
        using var module = ModuleDefinition.ReadModule(Beside("Aether.Physics2D.dll"));
        var calls = Calls(module).ToList();
        Assert.Empty(calls.Where(c => MathRedirect.IsPlatformMath(c.Called)).Select(c => c.Where));
        var ours = calls.Where(c => c.Called.DeclaringType.FullName == MathRedirect.TargetType).ToList();
        Assert.True(ours.Count >= 40, $"{ours.Count} calls of {MathRedirect.TargetType}");
        Assert.Contains(ours, c => c.Called.Name == "Cos" && c.Where.StartsWith("nkast.Aether.Physics2D.Common.Complex"));
        var attributes = module.Assembly.CustomAttributes;
        Assert.Contains(attributes, a => a.AttributeType.Name == "AssemblyCopyrightAttribute" &&
                                         ((string)a.ConstructorArguments[0].Value).Contains("Kastellanos Nikolaos"));
        Assert.Contains(attributes, a => a.AttributeType.Name == "AssemblyMetadataAttribute" &&
                                         (string)a.ConstructorArguments[0].Value == "RoadsketchPatch");
        string notice = File.ReadAllText(Beside("Aether.Physics2D.NOTICE.txt"));
        Assert.Contains("Microsoft Public License (MS-PL)", notice);
        Assert.Contains("Kastellanos Nikolaos", notice);
        Assert.Contains("calls of the platform's math redirected to Roadsketch.Numerics.SimMath (Math.Asin 1", notice);
    }

    [Theory]
    [InlineData("Roadsketch.Engine.dll")]
    [InlineData("Roadsketch.Game.dll")]
    public void The_engine_and_the_game_call_no_platform_math_but_in_their_sound_and_drawing(string assembly)
    {
        using var module = ModuleDefinition.ReadModule(Beside(assembly));
        var found = Calls(module)
            .Where(c => !OffTheRun.Contains(Outermost(c.Caller).Name))
            .Where(c => MathRedirect.IsPlatformMath(c.Called) || c.Called.DeclaringType.Namespace == "System.Numerics" &&
                        (NumericsRotations.Contains($"{c.Called.DeclaringType.Name}::{c.Called.Name}") ||
                         ProcessorDependent.Contains($"{c.Called.DeclaringType.Name}::{c.Called.Name}") ||
                         ProcessorDependent.Contains($"{c.Called.DeclaringType.Name}::{c.Called.Name}({Parameters(c.Called)})")))
            .Select(c => $"{c.Where} calls {c.Called.DeclaringType.Name}.{c.Called.Name}")
            .ToList();
        Assert.Empty(found);
    }

    /// <summary>The rewrite itself, on the package's own assembly: every call of the platform's inexact math goes to
    /// its twin, the exact functions (square root, absolute value, rounding) stay as they were, nothing else in the
    /// methods changes, and the report, the notice and the assembly's mark say what was done.</summary>
    [Fact]
    public void Rewriting_the_packages_assembly_redirects_the_inexact_calls_only_and_says_so()
    {
        string original = Beside(Path.Combine("physics-original", "Aether.Physics2D.dll"));
        string folder = Path.Combine(Path.GetTempPath(), $"roadsketch-patch-{Guid.NewGuid():N}");
        string output = Path.Combine(folder, "Aether.Physics2D.dll");
        try
        {
            var report = MathRedirect.Rewrite(original, Beside("Roadsketch.Numerics.dll"), output);
            Assert.Equal("50 calls of the platform's math redirected to Roadsketch.Numerics.SimMath (Math.Asin 1, " +
                         "Math.Atan2 11, Math.Cos 18, Math.Pow 2, Math.Sin 18)", report.Summary);
            Assert.Equal("Aether.Physics2D 2.2.0.0", report.Library);
            Assert.StartsWith("Copyright", report.Copyright);

            using var before = ModuleDefinition.ReadModule(original);
            using var after = ModuleDefinition.ReadModule(output);
            var was = Calls(before).ToList();
            var now = Calls(after).ToList();
            Assert.Equal(was.Count, now.Count);
            for (int i = 0; i < was.Count; i++)
            {
                Assert.Equal(was[i].Where, now[i].Where);
                var (a, b) = (was[i].Called, now[i].Called);
                if (MathRedirect.IsPlatformMath(a))
                {
                    Assert.Equal(MathRedirect.TargetType, b.DeclaringType.FullName);
                    Assert.Equal((a.Name, Parameters(a), a.ReturnType.FullName), (b.Name, Parameters(b), b.ReturnType.FullName));
                }
                else Assert.Equal(a.FullName, b.FullName);
            }
            Assert.Contains(now, c => c.Called.DeclaringType.Name == "Math" && c.Called.Name == "Sqrt");
            Assert.Contains(now, c => c.Called.DeclaringType.Name == "Math" && c.Called.Name == "Abs");
            Assert.Contains(after.Assembly.CustomAttributes, a => a.AttributeType.FullName == "System.Reflection.AssemblyMetadataAttribute" &&
                a.ConstructorArguments.Select(v => (string)v.Value).SequenceEqual(["RoadsketchPatch", report.Summary]));
            Assert.Equal(before.Assembly.Name.FullName, after.Assembly.Name.FullName);

            string notice = Notice.Text("Aether.Physics2D.dll", report);
            Assert.StartsWith("Aether.Physics2D.dll (Aether.Physics2D 2.2.0.0), from the NuGet package Aether.Physics2D.\n" +
                              report.Copyright + ".\n", notice);
            Assert.Contains(report.Summary + ".\n", notice);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_library_that_calls_a_function_our_math_has_no_twin_for_is_refused_with_its_name()
    {
        string output = Path.Combine(Path.GetTempPath(), $"roadsketch-patch-{Guid.NewGuid():N}", "out.dll");
        try
        {
            var e = Assert.Throws<PatchException>(() => MathRedirect.Rewrite(
                typeof(PlatformMathTests).Assembly.Location, Beside("Roadsketch.Numerics.dll"), output));
            Assert.Contains($"{nameof(PlatformMathTests)}.{nameof(Hyperbolic)} calls Math.Tanh(Double)", e.Message);
            Assert.False(File.Exists(output));
        }
        finally
        {
            if (Path.GetDirectoryName(output) is { } folder && Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    // A call the rewrite has no twin for (the test above rewrites this very assembly).
    private static double Hyperbolic(double x) => Math.Tanh(x);

    private readonly record struct Call(MethodDefinition Caller, MethodReference Called)
    {
        public string Where => $"{Caller.DeclaringType.FullName}.{Caller.Name}";
    }

    private static IEnumerable<Call> Calls(ModuleDefinition module) =>
        from type in module.GetTypes()
        from method in type.Methods
        where method.HasBody
        from instruction in method.Body.Instructions
        where instruction.OpCode.FlowControl == FlowControl.Call && instruction.Operand is MethodReference
        select new Call(method, (MethodReference)instruction.Operand);

    private static string Parameters(MethodReference m) => string.Join(",", m.Parameters.Select(p => p.ParameterType.FullName));

    private static TypeDefinition Outermost(MethodDefinition method)
    {
        var type = method.DeclaringType;
        while (type.DeclaringType is not null) type = type.DeclaringType;
        return type;
    }
}
