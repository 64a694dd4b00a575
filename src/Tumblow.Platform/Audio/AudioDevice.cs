using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tumblow.Platform.Audio;

/// <summary>Opens the sound device once; a machine without one gets a single log line and silent sounds.</summary>
public static class AudioDevice
{
    public static bool IsOpen { get; private set; }

    private static bool _tried;

    /// <summary>Tries to open the device; true when sounds can play.</summary>
    public static bool Open()
    {
        if (_tried) return IsOpen;
        _tried = true;
        try
        {
            // raylib reports a failed device in several lines of its own; one line of ours says it all
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            QuietAlsa();
            Raylib.InitAudioDevice();
            IsOpen = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            IsOpen = false;
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!IsOpen) Engine.Engine.Log.Warning("no audio device: the game runs without sound");
        return IsOpen;
    }

    /// <summary>On Linux the sound library prints a dozen lines of its own when there is no sound card; its
    /// error handler is replaced by one that says nothing.</summary>
    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
                ((delegate* unmanaged[Cdecl]<IntPtr, int>)set)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr format)
    {
    }

    public static void Close()
    {
        if (IsOpen) Raylib.CloseAudioDevice();
        IsOpen = false;
        _tried = false;
    }
}
