namespace LotPilot.Engine;

/// <summary>
/// Keeps a data folder to one running game: an exclusive lock on <c>lotpilot.lock</c> in the folder, held
/// for the life of the process. The lock belongs to the open file, so the operating system drops it when
/// the process ends in any way, killed included; a lock file left behind by a killed copy is simply
/// locked again by the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lotpilot.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file, string path)
    {
        _file = file;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the folder's lock. Returns null with <paramref name="problem"/> set when another process holds
    /// it (<paramref name="heldByAnother"/> true) or the lock file cannot be made at all.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataFolder, out bool heldByAnother, out string problem)
    {
        string path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        heldByAnother = false;
        problem = "";
        try
        {
            // FileShare.None is an flock(LOCK_EX) on Unix and a share-mode lock on Windows: both are held
            // by the open handle, not by the file's existence.
            FileStream file;
            try
            {
                file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (Exception e) when (File.Exists(path) && !(e is IOException io && IsSharingViolation(io)))
            {
                // A read-only folder still keeps two copies apart through a lock on a file opened for reading.
                file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
                return new DataFolderLock(file, path);
            }

            try
            {
                // The holder's process id helps whoever looks at the folder; the lock does not depend on it.
                file.SetLength(0);
                var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                file.Write(id);
                file.Flush();
            }
            catch (IOException)
            {
                // A full disk cannot stop the lock itself from working.
            }

            return new DataFolderLock(file, path);
        }
        catch (IOException e) when (File.Exists(path) && IsSharingViolation(e))
        {
            heldByAnother = true;
            problem = $"another copy of LotPilot is using the data folder {Path.GetDirectoryName(path)}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the lock file {path} cannot be made ({e.Message})";
            return null;
        }
    }

    public void Dispose() => _file.Dispose();

    private static bool IsSharingViolation(IOException e)
    {
        // Windows reports ERROR_SHARING_VIOLATION (32) or ERROR_LOCK_VIOLATION (33); on Unix the result is
        // flock's errno, EWOULDBLOCK (11 on Linux, 35 on macOS).
        int code = e.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows())
            return code is 32 or 33;
        return code == (OperatingSystem.IsMacOS() ? 35 : 11);
    }
}
