namespace Roadsketch.PhysicsPatch;

/// <summary>The notice shipped beside the rewritten library: its licence, and what was changed in it.</summary>
public static class Notice
{
    /// <summary>
    /// A raw string ends without a line break, so one is added to close the last line.
    /// </summary>
    public static string Text(string library, PatchReport report) =>
        $"""
        {library} ({report.Library}), from the NuGet package Aether.Physics2D.
        {report.Copyright}.
        Used under the Microsoft Public License (MS-PL), the licence the package is published under
        (https://licenses.nuget.org/MS-PL). The assembly's copyright and licence notices are kept unchanged.

        What Roadsketch changed: the build rewrites the package's own assembly so that its calls of the platform's
        math library go to the game's own deterministic functions (Roadsketch.Numerics.SimMath), which give the
        same bits on every system and processor. Nothing else in it is changed.
        {report.Summary}.
        """ + "\n";
}
