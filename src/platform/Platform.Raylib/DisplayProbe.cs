using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// Checks that an X display can be reached before the window library is started: it does not survive a
/// failed start (it goes on and crashes the process), so the check must come first.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Answers null when a window can be opened, else why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        // The native environment is what the window library reads.
        IntPtr display = getenv("DISPLAY");
        string? name = display == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(display);
        if (string.IsNullOrEmpty(name))
            return "DISPLAY is not set (run under an X server or Xvfb, or use the headless back end)";
        try
        {
            IntPtr d = XOpenDisplay(name);
            if (d == IntPtr.Zero)
                return $"the X display {name} cannot be opened";
            XCloseDisplay(d);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X client library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
