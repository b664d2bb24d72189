/*
 * Checks a published macOS app bundle and its zip by reading their files, so nothing from the
 * bundle is run. MacBuildTheoryAttribute decides first whether there is a folder to look at; then
 * the theory runs once for each row of Builds, with the row's rid naming the subfolder and the
 * zip. The plist is parsed before the rest because later steps take the program's and the icon's
 * file names from it, while the version comes from the managed assembly and must agree with the
 * plist and the zip's name. The Mach-O helpers read raw header bytes, which lets the checks work
 * on other systems.
 */
using System.IO.Compression;
using System.Reflection;
using System.Xml.Linq;
using Roadsketch.Tests.Support;

namespace Roadsketch.Tests;

// The macOS builds as `dotnet publish -r osx-arm64` and `-r osx-x64` write them, checked where no Mac is at hand: the
// app's folders, its Info.plist read as the property list it must be, the program and the window library built for
// the app's processor, the icon, the notices, and the zip that keeps the program executable.
public class MacAppTests
{
    public const string FolderVariable = "ROADSKETCH_MAC_BUILDS";

    /// <summary>
    /// The null-forgiving mark relies on MacBuildTheoryAttribute: with the variable unset or empty
    /// the theory is skipped, so this is read only when there is a value.
    /// </summary>
    private static string Root => Environment.GetEnvironmentVariable(FolderVariable)!;

    /// <summary>
    /// The number beside the rid is the processor field expected in the Mach-O header, as
    /// MachOProcessor returns it.
    /// </summary>
    public static TheoryData<string, uint> Builds => new() { { "osx-arm64", 0x0100000C }, { "osx-x64", 0x01000007 } };

    [MacBuildTheory]
    [MemberData(nameof(Builds))]
    public void The_app_holds_its_plist_program_libraries_icon_and_notices(string rid, uint cpu)
    {
        string app = Path.Combine(Root, rid, "Roadsketch.app", "Contents");
        var plist = ReadPlist(Path.Combine(app, "Info.plist"));
        string version = AssemblyName.GetAssemblyName(Path.Combine(app, "MacOS", "Roadsketch.dll")).Version!.ToString(3);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("Roadsketch", plist["CFBundleName"]);
        Assert.Equal(version, plist["CFBundleShortVersionString"]);
        Assert.Equal(version, plist["CFBundleVersion"]);
        Assert.Equal(true, plist["NSHighResolutionCapable"]);
        Assert.Matches(@"^[a-z0-9-]+(\.[A-Za-z0-9-]+)+$", (string)plist["CFBundleIdentifier"]);
        // Version.TryParse needs at least two numbers: 12.0 passes, a bare 12 does not.
        Assert.True(Version.TryParse((string)plist["LSMinimumSystemVersion"], out _));

        // Taking the name from the plist also proves that CFBundleExecutable points at a file that
        // is there.
        string program = Path.Combine(app, "MacOS", (string)plist["CFBundleExecutable"]);
        Assert.Equal(cpu, MachOProcessor(program));
        // File.GetUnixFileMode is not supported on Windows, so there only the zip's entry below
        // shows the execute permission.
        if (!OperatingSystem.IsWindows())
            Assert.True(File.GetUnixFileMode(program).HasFlag(UnixFileMode.UserExecute), $"{program} is not executable");
        Assert.True(IsSigned(program), $"{program} has no code signature (an unsigned program does not start on Apple silicon)");
        Assert.Equal(cpu, MachOProcessor(Path.Combine(app, "MacOS", "libraylib.dylib")));
        Assert.True(Directory.Exists(Path.Combine(app, "MacOS", "content", "scenes")));
        // The plist's icon name is used as it stands, so it has to match the file in Resources,
        // extension included.
        Assert.Equal(File.ReadAllBytes(WindowsBuild.RepositoryFile("packaging/roadsketch.icns")),
            File.ReadAllBytes(Path.Combine(app, "Resources", (string)plist["CFBundleIconFile"])));
        // The notices are needed twice: inside the bundle, and beside it in the build's folder.
        foreach (var notices in (string[])[Path.Combine(app, "Resources", "THIRD-PARTY-NOTICES.txt"), Path.Combine(Root, rid, "THIRD-PARTY-NOTICES.txt")])
        {
            string text = File.ReadAllText(notices);
            foreach (var part in (string[])["Raylib-cs", "raylib 5.5", "Aether.Physics2D", "Microsoft Public License", ".NET Runtime uses"])
                Assert.Contains(part, text);
        }

        using var zip = ZipFile.OpenRead(Path.Combine(Root, $"Roadsketch-{version}-{rid}.zip"));
        // Zip entry names are matched whole, with forward slashes; GetEntry gives null when there
        // is none.
        var entry = zip.GetEntry("Roadsketch.app/Contents/MacOS/Roadsketch");
        Assert.NotNull(entry);
        // The upper 16 bits of the attributes hold the Unix mode, and the mask keeps the execute
        // bits of owner, group and others. Mode 755 is 111 101 101 in binary, which leaves 001 001
        // 001; mode 644 leaves zero and fails.
        Assert.True((entry.ExternalAttributes >> 16 & 0b001_001_001) != 0, "the zipped program is not executable");
        Assert.NotNull(zip.GetEntry("Roadsketch.app/Contents/Info.plist"));
    }

    // A property list as macOS reads it: <plist version="1.0"> around one <dict> of <key> and value pairs, no key twice.
    private static Dictionary<string, object> ReadPlist(string path)
    {
        var doc = XDocument.Load(path, LoadOptions.None);
        Assert.Equal("plist", doc.DocumentType?.Name);
        var root = doc.Root!;
        Assert.Equal(("plist", "1.0"), (root.Name.LocalName, (string?)root.Attribute("version")));
        var dict = Assert.Single(root.Elements());
        Assert.Equal("dict", dict.Name.LocalName);
        var items = dict.Elements().ToList();
        // The loop below reads items[i + 1] for each key, so an odd count has to be stopped here.
        Assert.True(items.Count % 2 == 0, "a key without a value");
        var values = new Dictionary<string, object>();
        for (int i = 0; i < items.Count; i += 2)
        {
            Assert.Equal("key", items[i].Name.LocalName);
            // The values are boxed as string or bool, which is what the test's casts and
            // comparisons expect. Another element type, such as an integer or array, fails with
            // its key named until a case is added here.
            object value = items[i + 1].Name.LocalName switch
            {
                "string" => items[i + 1].Value,
                "true" => true,
                "false" => false,
                var other => throw new Xunit.Sdk.XunitException($"{items[i].Value}: a <{other}> where this app has none"),
            };
            // Add throws on a key already present, which is what enforces that no key comes twice.
            values.Add(items[i].Value, value);
        }
        return values;
    }

    private static uint MachOProcessor(string path)
    {
        using var file = File.OpenRead(path);
        // The first four bytes are the magic number and the next four the processor. ReadExactly
        // throws on a shorter file. A universal binary begins with another magic number, so it
        // fails too.
        var header = new byte[8];
        file.ReadExactly(header);
        Assert.True(BitConverter.ToUInt32(header) == 0xfeedfacf, $"{path} is not a 64-bit Mach-O file");
        return BitConverter.ToUInt32(header, 4);
    }

    // LC_CODE_SIGNATURE among the load commands.
    private static bool IsSigned(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        // The 64-bit header is 32 bytes long, with the number of load commands at offset 16; the
        // first command follows the header.
        int commands = BitConverter.ToInt32(file, 16), at = 32;
        // A command starts with its type and then its own size in bytes, so the step adds the size
        // found at offset 4: from 32, a command of 72 bytes leads to 104.
        for (int i = 0; i < commands; i++, at += BitConverter.ToInt32(file, at + 4))
            if (BitConverter.ToUInt32(file, at) == 0x1d) return true;
        return false;
    }
}

/// <summary>A test of the published macOS builds in the folder named by <see cref="MacAppTests.FolderVariable"/>
/// (.ci/platforms publishes them); skipped where there are none.</summary>
public sealed class MacBuildTheoryAttribute : TheoryAttribute
{
    public MacBuildTheoryAttribute()
    {
        // The pattern rejects both null and an empty string. Setting Skip in the constructor makes
        // xUnit report the theory as skipped instead of running it.
        if (Environment.GetEnvironmentVariable(MacAppTests.FolderVariable) is not { Length: > 0 })
            Skip = $"no published macOS builds in {MacAppTests.FolderVariable}: see .ci/platforms";
    }
}
