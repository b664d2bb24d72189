using System.Text;

namespace Roadsketch.Desktop;

/// <summary>
/// The files of a drag and drop's text/uri-list (one URI a line, '#' lines are comments): "file://HOST/PATH" with
/// its percent escapes undone, or a bare absolute path. Other URIs name no file here and are left out.
/// </summary>
internal static class UriList
{
    /// <summary>The paths in <paramref name="list"/>, in order, at most <paramref name="most"/> of them.</summary>
    public static List<string> Paths(ReadOnlySpan<byte> list, int most)
    {
        var paths = new List<string>();
        var bytes = new List<byte>();
        foreach (var line in Encoding.UTF8.GetString(list).Split('\n'))
        {
            if (paths.Count == most) break;
            string uri = line.TrimEnd('\r', '\0');
            if (uri.Length == 0 || uri[0] == '#') continue;
            string path;
            if (uri.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            {
                // The host part, empty or the machine's own name, ends at the path's first '/'.
                int slash = uri.IndexOf('/', "file://".Length);
                if (slash < 0) continue;
                path = uri[slash..];
            }
            else if (uri[0] == '/') path = uri;
            else continue;
            paths.Add(Unescape(path, bytes));
        }
        return paths;
    }

    // "%2F" and the like are bytes of the path's UTF-8 form; a '%' not followed by two hex digits is itself.
    private static string Unescape(string path, List<byte> bytes)
    {
        if (!path.Contains('%')) return path;
        bytes.Clear();
        var chars = Encoding.UTF8.GetBytes(path);
        for (int i = 0; i < chars.Length; i++)
        {
            if (chars[i] == '%' && i + 2 < chars.Length && IsHex(chars[i + 1]) && IsHex(chars[i + 2]))
            {
                bytes.Add((byte)(HexValue(chars[i + 1]) * 16 + HexValue(chars[i + 2])));
                i += 2;
            }
            else bytes.Add(chars[i]);
        }
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    private static bool IsHex(byte b) => char.IsAsciiHexDigit((char)b);

    private static int HexValue(byte b) => b <= '9' ? b - '0' : (b | 0x20) - 'a' + 10;
}
