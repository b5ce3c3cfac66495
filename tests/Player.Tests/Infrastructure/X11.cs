using System.Runtime.InteropServices;

namespace Player.Tests.Infrastructure;

/// <summary>
/// Just enough of the X client library to find a top-level window by title and ask it to close, the way a
/// window manager's close button does (a WM_DELETE_WINDOW client message).
/// </summary>
internal static partial class X11
{
    private const string Lib = "libX11.so.6";

    /// <summary>Sends the close request to the first window titled <paramref name="title"/>; false if none.</summary>
    public static bool RequestClose(string display, string title)
    {
        IntPtr d = XOpenDisplay(display);
        if (d == IntPtr.Zero)
            return false;
        try
        {
            nuint window = Find(d, XDefaultRootWindow(d), title, 0);
            if (window == 0)
                return false;
            var ev = new ClientMessage
            {
                Type = 33, // ClientMessage
                Window = window,
                MessageType = XInternAtom(d, "WM_PROTOCOLS", 0),
                Format = 32,
                Data0 = (nint)XInternAtom(d, "WM_DELETE_WINDOW", 0),
            };
            XSendEvent(d, window, 0, 0, ref ev);
            XFlush(d);
            return true;
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>Opens a connection (null when the display cannot be reached).</summary>
    public static IntPtr Connect(string display)
    {
        try
        {
            return XOpenDisplay(display);
        }
        catch (DllNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    public static void Disconnect(IntPtr connection)
    {
        if (connection != IntPtr.Zero)
            XCloseDisplay(connection);
    }

    /// <summary>Moves the pointer to a screen position (XTest).</summary>
    public static void MovePointer(IntPtr connection, int x, int y)
    {
        XTestFakeMotionEvent(connection, -1, x, y, 0);
        XFlush(connection);
    }

    /// <summary>Presses or releases a pointer button (1 left, 2 middle, 3 right).</summary>
    public static void Button(IntPtr connection, uint button, bool down)
    {
        XTestFakeButtonEvent(connection, button, down ? 1 : 0, 0);
        XFlush(connection);
    }

    /// <summary>Presses or releases the key of a keysym (for letters, the lower-case character).</summary>
    public static void Key(IntPtr connection, nuint keysym, bool down)
    {
        XTestFakeKeyEvent(connection, XKeysymToKeycode(connection, keysym), down ? 1 : 0, 0);
        XFlush(connection);
    }

    /// <summary>The first top-level window titled <paramref name="title"/>, or 0.</summary>
    public static nuint FindWindow(IntPtr connection, string title) => Find(connection, XDefaultRootWindow(connection), title, 0);

    /// <summary>Gives the keyboard focus to a window; 0 takes it from every window.</summary>
    public static void Focus(IntPtr connection, nuint window)
    {
        XSetInputFocus(connection, window, 1, 0); // RevertToPointerRoot, CurrentTime
        XFlush(connection);
    }

    private static nuint Find(IntPtr d, nuint window, string title, int depth)
    {
        if (XFetchName(d, window, out IntPtr name) != 0 && name != IntPtr.Zero)
        {
            string? s = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (s == title)
                return window;
        }
        if (depth > 3 || XQueryTree(d, window, out _, out _, out IntPtr children, out uint count) == 0)
            return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                nuint child = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                nuint found = Find(d, child, title, depth + 1);
                if (found != 0)
                    return found;
            }
        }
        finally
        {
            if (children != IntPtr.Zero)
                XFree(children);
        }
        return 0;
    }

    // XEvent is a 192-byte union on 64-bit systems; XSendEvent copies all of it.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessage
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public nuint Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
    }

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Lib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Lib)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(Lib)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent,
        out IntPtr children, out uint count);

    [LibraryImport(Lib)]
    private static partial int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [LibraryImport(Lib)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Lib)]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, ref ClientMessage ev);

    [LibraryImport(Lib)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(Lib)]
    private static partial int XSetInputFocus(IntPtr display, nuint focus, int revertTo, nuint time);

    [LibraryImport(Lib)]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}
