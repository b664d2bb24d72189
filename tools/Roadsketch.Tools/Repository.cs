namespace Roadsketch.Tools;

/// <summary>Where the repository is: the folder holding Roadsketch.slnx, from a folder inside it.</summary>
public static class Repository
{
    public const string SolutionFile = "Roadsketch.slnx";

    /// <summary>The repository's root above (or at) <paramref name="from"/>, or null when there is none.</summary>
    public static string? FindRoot(string from)
    {
        for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile))) return dir.FullName;
        return null;
    }
}
