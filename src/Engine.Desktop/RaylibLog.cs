using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Stormkins.Engine.Logging;

namespace Stormkins.Engine.Desktop;

/// <summary>Sends raylib's own warnings and errors to the engine log instead of raw standard output.</summary>
internal static class RaylibLog
{
    public static unsafe void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void Write(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var message = "raylib: " + Raylib_cs.Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            if (level >= (int)TraceLogLevel.Error) EngineLog.Error(message);
            else if (level >= (int)TraceLogLevel.Warning) EngineLog.Warning(message);
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }
}
