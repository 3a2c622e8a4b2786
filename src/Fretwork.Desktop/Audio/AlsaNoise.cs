using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fretwork.Engine;

namespace Fretwork.Desktop.Audio;

/// <summary>
/// ALSA prints every failed probe of a missing sound card straight to standard error, dozens of lines
/// before the program's own single warning. Its error handler is replaced by one that drops them.
/// </summary>
internal static unsafe class AlsaNoise
{
    /// <summary>Installs the quiet handler when the ALSA library is present; elsewhere does nothing.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        if (set(&Ignore) != 0) Log.Info("ALSA kept its own error output");
    }

    // The C handler also takes variable arguments after the format; a handler that reads none may ignore them.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
