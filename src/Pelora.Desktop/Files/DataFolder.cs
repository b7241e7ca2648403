namespace Pelora.Desktop.Files;

/// <summary>A failure the player can act on: one line on stderr, no stack trace.</summary>
public sealed class StartupException(string message) : Exception(message);

/// <summary>The folder of the player's files, held by one running game at a time.</summary>
public sealed class DataFolder : IDisposable
{
    private FileStream? _lock;

    private DataFolder(string path, FileStream lockFile)
    {
        Path = path;
        _lock = lockFile;
    }

    public string Path { get; }

    public static string DefaultPath() =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Pelora");

    /// <summary>Creates the folder if need be and takes its lock; fails with a line the player can read.</summary>
    public static DataFolder Open(string path)
    {
        path = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"cannot create the data folder {path}: {e.Message}");
        }

        // A probe write tells a read-only folder apart from a held lock.
        var probe = System.IO.Path.Combine(path, $".write-test-{Environment.ProcessId}");
        try
        {
            System.IO.File.WriteAllBytes(probe, []);
            System.IO.File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"the data folder {path} is not writable: {e.Message}");
        }

        var lockPath = System.IO.Path.Combine(path, "pelora.lock");
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive lock on every system; on Unix .NET backs it with flock.
            stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException)
        {
            throw new StartupException($"another copy of Pelora is already using {path}");
        }
        catch (UnauthorizedAccessException e)
        {
            throw new StartupException($"the data folder {path} is not writable: {e.Message}");
        }
        stream.SetLength(0);
        var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        stream.Write(pid);
        stream.Flush();
        return new DataFolder(path, stream);
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }
}
