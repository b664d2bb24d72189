using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Roadsketch.Desktop;

/// <summary>
/// Where raylib's own log lines go: standard error and the debug log, never standard output, which belongs to the
/// game's own lines (the --timing figures). Only warnings and errors are passed on.
/// </summary>
internal static unsafe class RaylibLog
{
    private static Action<string>? _sink;

    /// <summary>Sends raylib's lines to <paramref name="sink"/> from now on.</summary>
    public static void RouteTo(Action<string> sink)
    {
        _sink = sink;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Line);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Line(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args).ReplaceLineEndings(" ");
            // F12's capture by the library is turned off on purpose (LibraryWrites): no warning for each press.
            if (message.EndsWith(LibraryWrites.RefusedCaptureLine, StringComparison.Ordinal)) return;
            string tag = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => "warning",
                TraceLogLevel.Error or TraceLogLevel.Fatal => "error",
                _ => "info",
            };
            _sink?.Invoke($"raylib {tag}: {message}");
        }
        catch (Exception)
        {
            // Nothing may leave a callback that native code called: a lost log line is the lesser harm.
        }
    }
}
