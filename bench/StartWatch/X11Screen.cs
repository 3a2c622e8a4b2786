/*
 * Holds one connection to the X display and one shared memory segment the size of the screen. The
 * constructor does the one-time work: it opens the display, has Xlib build an image header,
 * allocates the segment to fit it and has the server attach. Grab then asks the server to fill the
 * segment and copies the rows into the caller's array. MoveTo and Button send pointer events over
 * the same connection. Dispose closes that connection, so no other call may follow it.
 */
using System.Runtime.InteropServices;

namespace StartWatch;

/// <summary>
/// The X screen as another client sees it: grabs of the root window's picture through shared memory
/// (a grab of 1280×720 takes about a millisecond on Xvfb) and synthetic pointer input through XTEST,
/// the same road a real mouse takes into the program's window.
/// </summary>
internal sealed unsafe class X11Screen : IDisposable
{
    /// <summary>
    /// These repeat C header macros, which P/Invoke cannot see; 0x200 is octal 01000.
    /// </summary>
    private const int ZPixmap = 2;
    private const int IpcPrivate = 0;
    private const int IpcCreat = 0x200;
    private const int IpcRmid = 0;

    private readonly IntPtr display;
    private readonly IntPtr root;
    private readonly XImage* image;
    /// <summary>
    /// Kept in native memory because Xlib's image header holds a pointer to it, so the address must
    /// stay fixed for as long as grabs are made.
    /// </summary>
    private readonly XShmSegmentInfo* segment;

    public int Width { get; }
    public int Height { get; }

    public X11Screen()
    {
        display = XOpenDisplay(null);
        // A null name makes Xlib take the display from the DISPLAY variable.
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the X display (is DISPLAY set?)");
        if (!XShmQueryExtension(display)) throw new InvalidOperationException("the X server has no MIT-SHM extension");
        var screen = XDefaultScreen(display);
        root = XRootWindow(display, screen);
        Width = XDisplayWidth(display, screen);
        Height = XDisplayHeight(display, screen);
        // Zeroed, so readOnly stays 0 and the server may write its picture into the segment.
        segment = (XShmSegmentInfo*)NativeMemory.AllocZeroed((nuint)sizeof(XShmSegmentInfo));
        // No pixel memory is passed yet: its size depends on bytes_per_line, which Xlib works out
        // here.
        image = XShmCreateImage(display, XDefaultVisual(display, screen), (uint)XDefaultDepth(display, screen), ZPixmap,
            IntPtr.Zero, segment, (uint)Width, (uint)Height);
        // Grab reads one uint per pixel, so another pixel size would garble the picture.
        if (image == null || image->bits_per_pixel != 32) throw new InvalidOperationException("expected a 24-bit screen with 32-bit pixels");
        // 0x180 is octal 0600, read and write for the owner. With 5120 bytes per line, 1280×720
        // needs 3,686,400 bytes.
        segment->shmid = shmget(IpcPrivate, (nuint)(image->bytes_per_line * Height), IpcCreat | 0x180);
        segment->shmaddr = shmat(segment->shmid, IntPtr.Zero, 0);
        image->data = segment->shmaddr;
        XShmAttach(display, segment);
        // The attach is only queued until this wait ends; after it the server has handled the
        // request, and the segment can be marked for removal. The kernel then frees it even if the
        // process is killed.
        XSync(display, false);
        shmctl(segment->shmid, IpcRmid, IntPtr.Zero); // freed once both sides detach
    }

    /// <summary>Copies the screen's current picture into <paramref name="pixels"/> (0x00RRGGBB, row by row).</summary>
    public void Grab(uint[] pixels)
    {
        // The all-ones mask asks for every colour plane. The caller's array must hold at least
        // Width × Height entries, because the copy below goes through raw pointers.
        if (!XShmGetImage(display, root, image, 0, 0, ulong.MaxValue)) throw new InvalidOperationException("XShmGetImage failed");
        // Row length in pixels, which padding can make larger than Width; copying row by row drops
        // that padding.
        var stride = image->bytes_per_line / 4;
        var source = (uint*)image->data;
        fixed (uint* target = pixels)
            for (var y = 0; y < Height; y++)
                Buffer.MemoryCopy(source + y * stride, target + y * Width, Width * 4L, Width * 4L);
    }

    /// <summary>
    /// Screen -1 means the one the pointer is on. Without the flush the event could wait in the
    /// client's buffer and spoil the timing of a press.
    /// </summary>
    public void MoveTo(int x, int y) { XTestFakeMotionEvent(display, -1, x, y, 0); XFlush(display); }
    /// <summary>
    /// Button 1 stays down until a second call with false, so callers must pair them.
    /// </summary>
    public void Button(bool down) { XTestFakeButtonEvent(display, 1, down, 0); XFlush(display); }

    /// <summary>
    /// The segment record goes last, because detaching still reads it.
    /// </summary>
    public void Dispose()
    {
        XShmDetach(display, segment);
        shmdt(segment->shmaddr);
        XCloseDisplay(display);
        NativeMemory.Free(segment);
    }

    /// <summary>
    /// Only the leading fields of Xlib's struct, in its order. That is enough because the header is
    /// allocated by Xlib and reached through a pointer, never created or copied here.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int width, height, xoffset, format;
        public IntPtr data;
        public int byte_order, bitmap_unit, bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XShmSegmentInfo
    {
        public IntPtr shmseg;
        public int shmid;
        public IntPtr shmaddr;
        public int readOnly;
    }

    private const string X11 = "libX11.so.6", Xext = "libXext.so.6", Xtst = "libXtst.so.6", C = "libc";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XRootWindow(IntPtr display, int screen);
    [DllImport(X11)] private static extern IntPtr XDefaultVisual(IntPtr display, int screen);
    [DllImport(X11)] private static extern int XDefaultDepth(IntPtr display, int screen);
    [DllImport(X11)] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport(X11)] private static extern int XDisplayHeight(IntPtr display, int screen);
    [DllImport(X11)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(Xext)] private static extern bool XShmQueryExtension(IntPtr display);
    [DllImport(Xext)] private static extern XImage* XShmCreateImage(IntPtr display, IntPtr visual, uint depth, int format, IntPtr data, XShmSegmentInfo* info, uint width, uint height);
    [DllImport(Xext)] private static extern bool XShmAttach(IntPtr display, XShmSegmentInfo* info);
    [DllImport(Xext)] private static extern bool XShmDetach(IntPtr display, XShmSegmentInfo* info);
    /// <summary>
    /// C's unsigned long has 8 bytes on 64-bit Linux, hence ulong here and for the XTEST delays.
    /// </summary>
    [DllImport(Xext)] private static extern bool XShmGetImage(IntPtr display, IntPtr drawable, XImage* image, int x, int y, ulong planeMask);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);
    [DllImport(C)] private static extern int shmget(int key, nuint size, int flags);
    [DllImport(C)] private static extern IntPtr shmat(int id, IntPtr address, int flags);
    [DllImport(C)] private static extern int shmdt(IntPtr address);
    [DllImport(C)] private static extern int shmctl(int id, int command, IntPtr buffer);
}
