namespace TidalCatch.Desktop.Storage;

/// <summary>
/// Held for as long as a copy of the game uses a data folder, so a second copy on the same folder
/// refuses to start instead of both writing and the last one winning. The lock goes with the
/// process: a copy that was killed leaves a file behind but no lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    public string FilePath => _file.Name;

    /// <summary>Takes the lock, or null with the reason when another copy holds it or the file cannot be made.</summary>
    public static DataFolderLock? TryAcquire(string dataFolder, out string? problem)
    {
        string path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        try
        {
            // FileShare.None is an exclusive lock on the open file (flock on Unix), not just a mode.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            try
            {
                // Which process holds it, for a person looking; a full disk must not stop the game for it.
                if (file.Length > 0) file.SetLength(0);
                file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            }
            catch (IOException) { }
            problem = null;
            return new DataFolderLock(file);
        }
        catch (IOException) when (File.Exists(path) && !Directory.Exists(path) && IsHeld(path))
        {
            problem = $"another copy of the game is already running on {Path.GetDirectoryName(path)} (it holds {FileName}); close it first";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} cannot be written: {e.Message}";
        }
        return null;
    }

    private static bool IsHeld(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose() => _file.Dispose();
}
