using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace PacketTiles.Runtime.Raylib;

/// <summary>Raylib's own lines (a missing audio device, a shader that failed) go to the game's log, not straight to the terminal.</summary>
internal static unsafe class RaylibLog
{
    public static void Install() => Rl.SetTraceLogCallback(&Write);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        var text = "Raylib: " + Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
        Log.Relay((TraceLogLevel)level switch
        {
            >= TraceLogLevel.Error => LogLevel.Error,
            TraceLogLevel.Warning => LogLevel.Warning,
            _ => LogLevel.Info,
        }, text, null);
    }
}
