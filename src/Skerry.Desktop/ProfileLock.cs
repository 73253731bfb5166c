namespace Skerry.Desktop;

/// <summary>
/// Holds the profile folder for one running game, so that a second instance on the same profile neither writes its
/// settings over the first one's nor interleaves its log with the first one's.
/// </summary>
/// <remarks>
/// The lock is "skerry.lock" in the folder opened with no sharing, which the runtime backs by an advisory lock
/// (flock) on Unix; the system lets go of it when the process ends, however it ends, so a crashed run never leaves
/// the profile locked.
/// </remarks>
internal sealed class ProfileLock : IDisposable
{
    readonly FileStream _file;

    ProfileLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. Null with <paramref name="inUse"/> true when another instance
    /// holds it; null with <paramref name="inUse"/> false when the folder cannot hold a lock (the run goes on
    /// without one, and writing there fails on its own with its own warning).
    /// </summary>
    public static ProfileLock? Take(string folder, out bool inUse, out string? problem)
    {
        inUse = false;
        problem = null;
        string path = Path.Combine(folder, "skerry.lock");
        try
        {
            Directory.CreateDirectory(folder);
            return new ProfileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        // A sharing violation on Windows; on Unix the lock's "would block" (EAGAIN: 11 on Linux, 35 on macOS).
        catch (IOException e) when ((e.HResult & 0xFFFF) is 32 or 11 or 35)
        {
            inUse = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
