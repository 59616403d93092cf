using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace WrenchRunner.Engine.Raylib;

/// <summary>Routes raylib's own log lines into the engine log (warnings and errors always; the rest when asked).</summary>
internal static unsafe class NativeLog
{
    private static bool s_verbose;
    private static bool s_installed;

    public static void Install(bool verbose)
    {
        s_verbose = verbose;
        if (s_installed) return;
        s_installed = true;
        Rl.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning && !s_verbose) return;
        var body = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        // Oversized glyphs (combining marks wider than their cell) are drawn fine; not worth a warning.
        if (body.StartsWith("FONT: Character", StringComparison.Ordinal))
        {
            if (!s_verbose) return;
            level = (int)TraceLogLevel.Info;
        }
        var message = "raylib: " + body;
        if (level >= (int)TraceLogLevel.Error) Log.Error(message);
        else if (level == (int)TraceLogLevel.Warning) Log.Warning(message);
        else Log.Info(message);
    }
}
