/*
 * Rewrites the library, then writes its notice, and exits with 0, 1 for a refused rewrite or 2 for
 * a wrong argument count.
 */
using Roadsketch.PhysicsPatch;

// Usage: PhysicsPatch LIBRARY.dll Roadsketch.Numerics.dll OUT.dll OUT-NOTICE.txt
if (args.Length != 4)
{
    Console.Error.WriteLine("usage: PhysicsPatch LIBRARY.dll Roadsketch.Numerics.dll OUT.dll OUT-NOTICE.txt");
    return 2;
}
try
{
    var report = MathRedirect.Rewrite(args[0], args[1], args[2]);
    // Reached only after the rewrite succeeds; the rename keeps a half-written notice from being
    // read.
    string aside = $"{args[3]}.{Guid.NewGuid():N}.tmp";
    File.WriteAllText(aside, Notice.Text(Path.GetFileName(args[0]), report));
    File.Move(aside, args[3], overwrite: true);
    Console.WriteLine($"PhysicsPatch: {Path.GetFileName(args[2])}: {report.Summary}");
    return 0;
}
catch (PatchException e)
{
    Console.Error.WriteLine($"PhysicsPatch: error: {e.Message}");
    return 1;
}
