using System.Reflection;

namespace Roadsketch;

/// <summary>The game's version, as the build stamps it on the program (Version in Roadsketch.csproj).</summary>
internal static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "unknown";
}
