using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// Checks that an X display can be reached before the window library is started: it does not survive a
/// failed start (it goes on and crashes the process), so the check must come first. The probe's connection
/// stays open until the window is up: an X server resets when its last client leaves and refuses
/// connections meanwhile, so closing it first would make the window's own connection race that reset.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>
    /// Answers null when a window can be opened, else why not. On success <paramref name="connection"/> is an
    /// open connection to hand to <see cref="Release"/> once the window is open.
    /// </summary>
    public static string? WhyNoDisplay(out IntPtr connection)
    {
        connection = IntPtr.Zero;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        // The native environment is what the window library reads.
        IntPtr display = getenv("DISPLAY");
        string? name = display == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(display);
        if (string.IsNullOrEmpty(name))
            return "DISPLAY is not set (run under an X server or Xvfb, or use the headless back end)";
        try
        {
            connection = XOpenDisplay(name);
            return connection == IntPtr.Zero ? $"the X display {name} cannot be opened" : null;
        }
        catch (DllNotFoundException)
        {
            return "the X client library (libX11.so.6) is not installed";
        }
    }

    public static void Release(IntPtr connection)
    {
        if (connection != IntPtr.Zero)
            XCloseDisplay(connection);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
