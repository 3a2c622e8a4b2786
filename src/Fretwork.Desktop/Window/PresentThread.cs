using System.Runtime.InteropServices;
using Fretwork.Engine;
using Raylib_cs;

namespace Fretwork.Desktop.Window;

/// <summary>
/// Presents drawn frames on a thread of its own. On a software GL driver the swap is where the frame is
/// rasterised and copied to the window (2–3 ms, about the whole frame of a one-texture program), so the
/// main thread hands it over and goes on with input and the next frame. The GL context moves between
/// the two threads: the main thread holds it while it draws, the present thread while it swaps.
/// Only on X11 (GLX), with Xlib told to expect threads before the window opens; anywhere else, or when
/// a step fails, <see cref="Start"/> returns null and the main thread presents as before.
/// </summary>
public sealed class PresentThread : IDisposable
{
    private readonly IntPtr display, drawable, context;
    private readonly Thread thread;
    private readonly SemaphoreSlim frameReady = new(0);
    private readonly SemaphoreSlim presented = new(0);
    private volatile bool stopping;
    private bool holdsContext = true;

    private PresentThread(IntPtr display, IntPtr drawable, IntPtr context)
    {
        (this.display, this.drawable, this.context) = (display, drawable, context);
        thread = new Thread(Run) { IsBackground = true, Name = "Frame presenter" };
    }

    /// <summary>Call before the window opens: Xlib must know from its first call that two threads will use it.</summary>
    public static bool PrepareXlib()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return false;
        try
        {
            return Glx.XInitThreads() != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Takes over presenting from the main thread, which holds the window's GL context now; null when that cannot be done here.</summary>
    public static PresentThread Start(bool xlibPrepared)
    {
        if (!xlibPrepared) return null;
        try
        {
            var display = Glx.glXGetCurrentDisplay();
            var drawable = Glx.glXGetCurrentDrawable();
            var context = Glx.glXGetCurrentContext();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero || context == IntPtr.Zero) return null;
            var presenter = new PresentThread(display, drawable, context);
            presenter.thread.Start();
            return presenter;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Frames are presented on the main thread: {e.Message}");
            return null;
        }
    }

    /// <summary>As many swap times as the frame report keeps of its own: a long session stops adding.</summary>
    private const int MaxSamples = 200_000;

    /// <summary>Milliseconds each swap took on the present thread (read after the loop).</summary>
    public List<float> SwapMilliseconds { get; } = new(4096);

    /// <summary>Waits for the previous frame's swap, then takes the context back (for the whole pass: composing uploads textures).</summary>
    public void AcquireContext()
    {
        if (holdsContext) return;
        presented.Wait();
        Glx.glXMakeCurrent(display, drawable, context);
        holdsContext = true;
        // The window's size callbacks run while the main thread holds no context, so the viewport
        // they set never reached the driver: set it for every frame.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>Sends what is drawn to the driver and hands the context and the swap to the present thread.</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        Glx.glXMakeCurrent(display, IntPtr.Zero, IntPtr.Zero);
        holdsContext = false;
        frameReady.Release();
    }

    private void Run()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            frameReady.Wait();
            if (stopping) return;
            var start = clock.Elapsed.TotalMilliseconds;
            Glx.glXMakeCurrent(display, drawable, context);
            Raylib.SwapScreenBuffer();
            Glx.glXMakeCurrent(display, IntPtr.Zero, IntPtr.Zero);
            if (SwapMilliseconds.Count < MaxSamples) SwapMilliseconds.Add((float)(clock.Elapsed.TotalMilliseconds - start));
            presented.Release();
        }
    }

    /// <summary>Waits for the last swap and gives the context back to the main thread for good.</summary>
    public void Dispose()
    {
        AcquireContext();
        stopping = true;
        frameReady.Release();
        thread.Join();
    }

    private static class Glx
    {
        [DllImport("libX11.so.6")] public static extern int XInitThreads();
        [DllImport("libGL.so.1")] public static extern IntPtr glXGetCurrentDisplay();
        [DllImport("libGL.so.1")] public static extern IntPtr glXGetCurrentDrawable();
        [DllImport("libGL.so.1")] public static extern IntPtr glXGetCurrentContext();
        [DllImport("libGL.so.1")] public static extern int glXMakeCurrent(IntPtr display, IntPtr drawable, IntPtr context);
    }
}
