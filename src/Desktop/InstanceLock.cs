namespace Desktop;

/// <summary>
/// One running copy per data folder: the first copy holds an exclusive lock on a small file in the folder for as
/// long as it runs (the system drops the lock when the process ends, however it ends), and a second copy on the same
/// folder finds it taken.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream? _file;

    private InstanceLock(FileStream? file) => _file = file;

    /// <summary>The lock, or null when another copy holds it. A folder where the file cannot be made at all (read
    /// only) gives an empty lock: the game then runs without saving and says so elsewhere.</summary>
    public static InstanceLock? TryTake(string folder)
    {
        try
        {
            return new InstanceLock(new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new InstanceLock(null);
        }
    }

    // "Would block" on Linux (11) and macOS (35), sharing and lock violations on Windows.
    private static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => _file?.Dispose();
}
