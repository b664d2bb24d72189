namespace Roadsketch.Engine;

/// <summary>Text files as lines, whatever their line endings: \n, \r\n, or a lone \r as old editors write.</summary>
internal static class TextLines
{
    public static string[] Split(string text) => text.Split(["\r\n", "\r", "\n"], StringSplitOptions.None);
}
