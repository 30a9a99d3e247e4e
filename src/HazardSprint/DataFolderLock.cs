namespace HazardSprint;

/// <summary>
/// One running game per data folder: the game holds <see cref="FileName"/> in its data folder open and locked for
/// as long as it runs, so a second game on the same folder (which would overwrite the first one's saves) refuses to
/// start. The operating system drops the lock when the process ends, however it ends; the file itself stays.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "hazardsprint.lock";

    /// <summary>What a second start on a folder in use says.</summary>
    public const string InUseMessage = "HazardSprint is already running with this data folder";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file, string? problem)
    {
        _file = file;
        Problem = problem;
    }

    /// <summary>Why the folder could not be locked (it cannot be written, say); null when it is locked.</summary>
    public string? Problem { get; }

    /// <summary>
    /// Locks <paramref name="folder"/> for this process. Throws <see cref="DataFolderInUseException"/> when another
    /// running game holds it; a folder that cannot be locked for any other reason is given back unlocked, with
    /// <see cref="Problem"/> saying why (the store then tells of its own trouble).
    /// </summary>
    public static DataFolderLock Take(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // No sharing: on Linux and macOS the runtime takes an exclusive advisory lock on the file, on Windows a share lock.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            try
            {
                file.SetLength(0);
                var text = System.Text.Encoding.UTF8.GetBytes(Environment.ProcessId + Environment.NewLine);
                file.Write(text);
                file.Flush();
            }
            catch (IOException)
            {
                // A full disk may refuse the process number; the lock holds all the same.
            }

            return new DataFolderLock(file, null);
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            throw new DataFolderInUseException(folder, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, $"'{path}' could not be locked ({e.Message})");
        }
    }

    /// <summary>Lets the folder go.</summary>
    public void Dispose()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // Closing lets the lock go whatever the disk says.
        }
    }

    private static bool IsHeldByAnother(IOException e) =>
        e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021) // sharing or lock violation
        || e.GetType() == typeof(IOException) && e.Message.Contains("being used by another process", StringComparison.Ordinal);
}

/// <summary>Another running game holds the data folder.</summary>
public sealed class DataFolderInUseException : IOException
{
    /// <summary>The folder <paramref name="folder"/> is held by another game.</summary>
    public DataFolderInUseException(string folder, Exception inner)
        : base($"{DataFolderLock.InUseMessage} ({folder})", inner)
    {
        Folder = folder;
    }

    /// <summary>The folder in use.</summary>
    public string Folder { get; } = "";

    /// <summary>A folder in use.</summary>
    public DataFolderInUseException()
    {
    }

    /// <summary>A folder in use, with a message of its own.</summary>
    public DataFolderInUseException(string message)
        : base(message)
    {
    }
}
