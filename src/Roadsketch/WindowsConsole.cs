using System.Runtime.InteropServices;

namespace Roadsketch;

/// <summary>
/// The Windows program is a windowed one (no console of its own opens beside the game), so it starts without
/// standard output and error unless its parent handed it some (a redirection, a pipe). Started from a terminal,
/// it writes to that terminal's console instead: its help, its summary line and its errors still reach the player.
/// </summary>
internal static class WindowsConsole
{
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const uint GenericReadWrite = 0x80000000 | 0x40000000;
    private const uint ShareWrite = 0x2;
    private const uint OpenExisting = 3;

    /// <summary>Gives the process the console of the terminal it was started from, for the standard streams its
    /// parent left unset; nothing elsewhere, or where there is no such console (started from Explorer).</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        bool output = Usable(GetStdHandle(StdOutput)), error = Usable(GetStdHandle(StdError));
        if (output && error) return;
        if (!AttachConsole(AttachParentProcess)) return;
        if (!output) Reopen(StdOutput);
        if (!error) Reopen(StdError);
    }

    private static bool Usable(nint handle) => handle != 0 && handle != -1;

    private static void Reopen(int stream)
    {
        if (Usable(GetStdHandle(stream))) return;
        nint console = CreateFileW("CONOUT$", GenericReadWrite, ShareWrite, 0, OpenExisting, 0, 0);
        if (Usable(console)) SetStdHandle(stream, console);
    }

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int stream);

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool SetStdHandle(int stream, nint handle);

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(uint process);

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    private static extern nint CreateFileW(string name, uint access, uint share, nint security, uint creation,
        uint flags, nint template);
}
