using System.Runtime.InteropServices;

namespace Tumblow.Bench;

/// <summary>Real key presses on the X display, through the XTEST extension, as a keyboard makes them: they reach
/// the window in focus through the X server, as the player's do.</summary>
internal sealed partial class XTestKeys : IDisposable
{
    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";

    public const ulong Tab = 0xff09;

    private readonly IntPtr _display;

    public XTestKeys()
    {
        _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero) throw new InvalidOperationException("no X display (set DISPLAY, for example with xvfb-run)");
    }

    /// <summary>Puts the pointer at a point of the screen (so that the window under it has the keyboard).</summary>
    public void MovePointer(int x, int y)
    {
        if (XTestFakeMotionEvent(_display, -1, x, y, 0) == 0) throw new InvalidOperationException("the X server has no XTEST");
        _ = XFlush(_display);
    }

    /// <summary>Presses and releases the key of <paramref name="keysym"/>, sent to the server at once.</summary>
    public void Tap(ulong keysym)
    {
        byte code = XKeysymToKeycode(_display, keysym);
        if (XTestFakeKeyEvent(_display, code, 1, 0) == 0 || XTestFakeKeyEvent(_display, code, 0, 0) == 0)
            throw new InvalidOperationException("the X server has no XTEST");
        _ = XFlush(_display);
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}
