using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CityCab.Backend.Raylib.Audio;

/// <summary>
/// Keeps ALSA's own error printing off stderr while the audio device is being opened. On a
/// machine without a sound card ALSA prints a screenful of configuration errors as each of its
/// fallbacks fails, and the outcome is already reported once, as one warning, by the device.
/// Does nothing where libasound is not installed. Main thread only.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    /// <summary>
    /// Installs a handler that drops ALSA's messages and returns a token that restores ALSA's
    /// default handler when disposed. The library stays loaded until then, so the handler holds
    /// for the copy of libasound that the audio backend opens meanwhile.
    /// </summary>
    public static Token Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out IntPtr library))
        {
            return default;
        }
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out IntPtr setHandler))
        {
            NativeLibrary.Free(library);
            return default;
        }
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler;
        set(&Ignore);
        return new Token(library, setHandler);
    }

    // ALSA's handler is variadic; ignoring the trailing arguments is safe with the C calling convention.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    public readonly struct Token(IntPtr library, IntPtr setHandler) : IDisposable
    {
        public void Dispose()
        {
            if (library == IntPtr.Zero)
            {
                return;
            }
            var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler;
            set(null);
            NativeLibrary.Free(library);
        }
    }
}
