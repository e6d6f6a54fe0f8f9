using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// On Windows the game is built as a windowed program, so no console window opens beside it; started from a
/// terminal, it borrows that terminal for what it prints (--help, a bad command line, warnings). Output already
/// sent somewhere (a pipe, a file) stays where it is.
/// </summary>
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11, StdError = -12;
    private const uint GenericWrite = 0x40000000, GenericRead = 0x80000000, ShareWrite = 2, OpenExisting = 3;

    /// <summary>Call before anything is written to the console: the runtime keeps the handles it first finds.</summary>
    public static void AttachIfStartedFromOne()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            bool output = HasHandle(StdOutput), error = HasHandle(StdError);
            if (output && error) return;
            if (!AttachConsole(AttachParentProcess)) return; // started from the desktop: nothing to borrow
            if (!output) Open(StdOutput);
            if (!error) Open(StdError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not a system with consoles as Windows has them: print nowhere, as a windowed program would.
        }
    }

    private static bool HasHandle(int which)
    {
        var handle = GetStdHandle(which);
        return handle != IntPtr.Zero && handle != new IntPtr(-1);
    }

    private static void Open(int which)
    {
        var handle = CreateFileW("CONOUT$", GenericRead | GenericWrite, ShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
        if (handle != new IntPtr(-1)) SetStdHandle(which, handle);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, IntPtr handle);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint creation, uint flags, IntPtr template);
}
