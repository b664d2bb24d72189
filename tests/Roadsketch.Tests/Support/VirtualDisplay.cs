using System.Diagnostics;

namespace Roadsketch.Tests.Support;

/// <summary>A private Xvfb server with the given screen and extension options, stopped at the end.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value of the server, such as ":217".</summary>
    public string Name { get; }

    public static bool Available => OperatingSystem.IsLinux() && File.Exists("/usr/bin/Xvfb");

    /// <summary>Starts Xvfb with <paramref name="options"/> on a free display number.</summary>
    public static VirtualDisplay Start(params string[] options)
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int number = Random.Shared.Next(300, 900);
            string socket = $"/tmp/.X11-unix/X{number}";
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists(socket)) continue;
            var start = new ProcessStartInfo("/usr/bin/Xvfb")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add($":{number}");
            foreach (var o in options) start.ArgumentList.Add(o);
            start.ArgumentList.Add("-nolisten");
            start.ArgumentList.Add("tcp");
            var server = Process.Start(start)!;
            server.StandardError.ReadToEndAsync();
            server.StandardOutput.ReadToEndAsync();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!server.HasExited && !File.Exists(socket) && DateTime.UtcNow < until) Thread.Sleep(20);
            if (!server.HasExited && File.Exists(socket)) return new VirtualDisplay(server, $":{number}");
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("could not start Xvfb");
    }

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}
