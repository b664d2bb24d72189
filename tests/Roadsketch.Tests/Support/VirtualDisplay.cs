using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Roadsketch.Tests.Support;

/// <summary>A private Xvfb server with the given screen and extension options, stopped at the end.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private const int Terminate = 15;
    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value of the server, such as ":217".</summary>
    public string Name { get; }

    public static bool Available => OperatingSystem.IsLinux() && File.Exists("/usr/bin/Xvfb");

    /// <summary>
    /// Starts Xvfb with <paramref name="options"/>. The server picks a free display number itself and writes it to
    /// its standard output once it takes connections (-displayfd), so there is no guessing and no waiting on files.
    /// </summary>
    public static VirtualDisplay Start(params string[] options)
    {
        var start = new ProcessStartInfo("/usr/bin/Xvfb")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["-displayfd", "1", "-nolisten", "tcp", .. options]) start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        _ = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(number.Result, out int n))
            return new VirtualDisplay(server, $":{n}");
        Stop(server);
        throw new InvalidOperationException("Xvfb did not start");
    }

    public void Dispose() => Stop(_server);

    // A terminated Xvfb removes its lock file and socket; a killed one would leave them behind.
    private static void Stop(Process server)
    {
        if (!server.HasExited && kill(server.Id, Terminate) != 0) server.Kill();
        if (!server.WaitForExit(5000)) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}
