using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Roadsketch.PhysicsPatch;

public sealed class PatchException(string message) : Exception(message);

/// <summary>What a rewrite changed: how many calls of each platform function went to which of ours.</summary>
public sealed record PatchReport(string Library, string Copyright, IReadOnlyDictionary<string, int> Redirected)
{
    public int Calls => Redirected.Values.Sum();

    public string Summary =>
        $"{Calls} calls of the platform's math redirected to Roadsketch.Numerics.SimMath (" +
        string.Join(", ", Redirected.Select(kv => $"{kv.Key} {kv.Value}")) + ")";
}

/// <summary>
/// Rewrites an assembly so that every call of System.Math or System.MathF whose result can differ between systems
/// and processors (sine, cosine, arc tangent, exponent, power, logarithm and the like) calls the method of the
/// same name and parameters of Roadsketch.Numerics.SimMath instead. Functions that IEEE 754 defines exactly (square
/// root, absolute value, minimum and maximum, rounding) are left alone. A call of any other function of Math or
/// MathF that SimMath has no twin for fails the rewrite, naming it, so that a new version of the library cannot
/// bring the platform's math back unseen. Nothing else in the assembly changes; it keeps its name, version, key and
/// attributes, and gains one AssemblyMetadata attribute saying what was done.
/// </summary>
public static class MathRedirect
{
    public const string TargetType = "Roadsketch.Numerics.SimMath";

    /// <summary>Math and MathF members whose results are the same everywhere: exactly rounded or exact.</summary>
    public static readonly IReadOnlySet<string> Exact = new HashSet<string>(StringComparer.Ordinal)
    {
        "Abs", "Max", "Min", "MaxMagnitude", "MinMagnitude", "Clamp", "Sign", "CopySign", "Sqrt", "Floor",
        "Ceiling", "Round", "Truncate", "BitIncrement", "BitDecrement", "ScaleB", "ILogB", "FusedMultiplyAdd",
        "IEEERemainder", "BigMul", "DivRem", "get_PI", "get_E", "get_Tau",
    };

    public static PatchReport Rewrite(string libraryPath, string numericsPath, string outputPath)
    {
        using var numerics = ModuleDefinition.ReadModule(numericsPath);
        var ours = numerics.GetType(TargetType) ?? throw new PatchException($"{numericsPath} has no {TargetType}");
        var resolver = new DefaultAssemblyResolver();
        resolver.AddSearchDirectory(Path.GetDirectoryName(Path.GetFullPath(libraryPath))!);
        byte[] image = File.ReadAllBytes(libraryPath);
        using var input = new MemoryStream(image);
        using var module = ModuleDefinition.ReadModule(input, new ReaderParameters { AssemblyResolver = resolver });
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var type in module.GetTypes())
        foreach (var method in type.Methods.Where(m => m.HasBody))
        foreach (var instruction in method.Body.Instructions)
        {
            if (instruction.Operand is not MethodReference called || !IsPlatformMath(called)) continue;
            var twin = Twin(ours, called) ?? throw new PatchException(
                $"{type.FullName}.{method.Name} calls {called.DeclaringType.Name}.{called.Name}" +
                $"({string.Join(", ", called.Parameters.Select(p => p.ParameterType.Name))}), which {TargetType} has no twin for");
            instruction.Operand = module.ImportReference(twin);
            string key = $"{called.DeclaringType.Name}.{called.Name}";
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        if (counts.Count == 0) throw new PatchException($"{libraryPath} calls no platform math: is it the library meant?");
        var copyright = module.Assembly.CustomAttributes
            .FirstOrDefault(a => a.AttributeType.FullName == "System.Reflection.AssemblyCopyrightAttribute")
            ?.ConstructorArguments.FirstOrDefault().Value as string;
        var report = new PatchReport($"{module.Assembly.Name.Name} {module.Assembly.Name.Version}",
            copyright ?? "(no copyright notice in the assembly)", counts);
        MarkPatched(module, report);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(outputPath));
        if (folder is not null) Directory.CreateDirectory(folder);
        // Written aside and renamed over the old copy, so that a build reading it meanwhile never sees half a file.
        string aside = $"{outputPath}.{Guid.NewGuid():N}.tmp";
        try
        {
            module.Write(aside, new WriterParameters { DeterministicMvid = true });
            File.Move(aside, outputPath, overwrite: true);
        }
        finally
        {
            if (File.Exists(aside)) File.Delete(aside);
        }
        return report;
    }

    /// <summary>A call of System.Math or System.MathF that IEEE 754 does not pin down to the bit.</summary>
    public static bool IsPlatformMath(MethodReference called) =>
        called.DeclaringType.Namespace == "System" && called.DeclaringType.Name is "Math" or "MathF" &&
        !Exact.Contains(called.Name);

    private static MethodDefinition? Twin(TypeDefinition ours, MethodReference called) =>
        ours.Methods.FirstOrDefault(m =>
            m.IsPublic && m.IsStatic && m.Name == called.Name &&
            m.ReturnType.FullName == called.ReturnType.FullName &&
            m.Parameters.Select(p => p.ParameterType.FullName)
                .SequenceEqual(called.Parameters.Select(p => p.ParameterType.FullName)));

    private static void MarkPatched(ModuleDefinition module, PatchReport report)
    {
        var corlib = module.TypeSystem.CoreLibrary;
        var attributeType = new TypeReference("System.Reflection", "AssemblyMetadataAttribute", module, corlib);
        var constructor = new MethodReference(".ctor", module.TypeSystem.Void, attributeType) { HasThis = true };
        constructor.Parameters.Add(new ParameterDefinition(module.TypeSystem.String));
        constructor.Parameters.Add(new ParameterDefinition(module.TypeSystem.String));
        var attribute = new CustomAttribute(constructor);
        attribute.ConstructorArguments.Add(new CustomAttributeArgument(module.TypeSystem.String, "RoadsketchPatch"));
        attribute.ConstructorArguments.Add(new CustomAttributeArgument(module.TypeSystem.String, report.Summary));
        module.Assembly.CustomAttributes.Add(attribute);
    }
}
