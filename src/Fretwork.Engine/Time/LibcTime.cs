using System.Runtime.InteropServices;

namespace Fretwork.Engine;

/// <summary>The C library's clock and sleep calls behind <see cref="ThreadCpuClock"/> and <see cref="PreciseSleep"/>.</summary>
internal static class LibcTime
{
    public const int EINTR = 4;

    [StructLayout(LayoutKind.Sequential)]
    public struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [DllImport("libc")]
    public static extern int clock_gettime(int clockId, out TimeSpec time);

    [DllImport("libc", SetLastError = true)]
    public static extern int nanosleep(in TimeSpec request, out TimeSpec remaining);
}
