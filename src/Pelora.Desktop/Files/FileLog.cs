using System.Globalization;
using System.Text;
using Pelora.Host.Platform;

namespace Pelora.Desktop.Files;

/// <summary>The debug log: appended line by line, rotated to one older file when it grows too large.</summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly Lock _gate = new();
    private FileStream? _stream;
    private bool _failed;

    public FileLog(string path, long maxBytes = 2 * 1024 * 1024)
    {
        _path = path;
        _maxBytes = maxBytes;
        Open();
    }

    /// <summary>Also writes warnings and errors to stderr, for a developer at a terminal.</summary>
    public bool Echo { get; set; }

    private void Open()
    {
        try
        {
            _stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _stream = null;
            _failed = true;
        }
    }

    public void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " }} {message}\n";
        if (Echo && level != LogLevel.Information) Console.Error.Write(line);
        lock (_gate)
        {
            if (_stream is null) { if (!_failed) Open(); if (_stream is null) return; }
            try
            {
                if (_stream.Length > _maxBytes) Rotate();
                _stream!.Write(Encoding.UTF8.GetBytes(line));
                _stream.Flush();
            }
            catch (IOException)
            {
                // A full disk must not stop the game; lines are lost until it has room again.
            }
        }
    }

    private void Rotate()
    {
        _stream!.Dispose();
        File.Move(_path, _path + ".1", overwrite: true);
        _stream = new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
            _failed = true;
        }
    }
}
