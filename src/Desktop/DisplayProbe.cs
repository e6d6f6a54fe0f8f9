using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Checks that a window can be opened before asking the native library for one: without a display the native
/// library's window call brings the whole process down, so the host must find out first and say so.
/// </summary>
public static partial class DisplayProbe
{
    public const string NoDisplayMessage = "no display: run under xvfb-run or from a desktop session";

    public static bool CanOpenDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(name)) return false;
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No X client library: the native window code could not run either.
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
