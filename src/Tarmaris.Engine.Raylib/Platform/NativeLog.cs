using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarmaris.Engine.Raylib;

/// <summary>
/// What the native libraries print by themselves, routed to the game's log: raylib's trace lines (its errors as
/// warnings, the rest as debug lines for the log file) and the sound library's (ALSA's) complaints while it looks
/// for a device, which would otherwise be dozens of raw lines on every start of a machine without sound.
/// </summary>
internal static unsafe class NativeLog
{
    private static Log? _target;
    private static bool _alsaRouted;

    public static void Route(Log log)
    {
        _target = log;
        RL.SetTraceLogLevel(TraceLogLevel.Info);
        RL.SetTraceLogCallback(&OnRaylib);
        RouteAlsa();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylib(int level, sbyte* text, sbyte* args)
    {
        var target = _target;
        if (target is null) return;
        string message;
        try { message = Logging.GetLogMessage((nint)text, (nint)args); }
        catch (Exception) { message = Marshal.PtrToStringUTF8((nint)text) ?? ""; }
        var ours = (TraceLogLevel)level >= TraceLogLevel.Error ? Tarmaris.Engine.LogLevel.Warning : Tarmaris.Engine.LogLevel.Debug;
        target.Write(ours, "raylib: " + message);
    }

    /// <summary>ALSA's error handler, set in the library the sound layer loads (the same copy, once loaded).</summary>
    private static void RouteAlsa()
    {
        if (_alsaRouted || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        _alsaRouted = true;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&OnAlsa);
    }

    // The handler is variadic in C; the arguments after the format are not read, so the format stands for the line.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        var target = _target;
        if (target is null) return;
        var where = Marshal.PtrToStringUTF8((nint)function) ?? "?";
        target.Debug($"audio: ALSA {where}: {Marshal.PtrToStringUTF8((nint)format)} (error {err})");
    }
}
