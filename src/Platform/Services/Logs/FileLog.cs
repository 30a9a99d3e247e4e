using HazardSprint.Platform.Services.Paths;
using System.Globalization;
using System.Text;

namespace HazardSprint.Platform.Services.Logs;

/// <summary>
/// A log that appends timestamped lines to a file and can echo them to a console writer.
/// The echo should be standard error: standard output carries the race result lines that tools read.
/// The file keeps every line; the echo shows the lines from <see cref="EchoFrom"/> up.
/// Safe to write from several threads; a log file that cannot be opened or written never stops the game.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    /// <summary>A log file larger than this (at open or while writing) is moved to "name.1" and a new file is started.</summary>
    public const long DefaultRotateAtBytes = 5L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly TextWriter? _echo;
    private readonly TimeProvider _time;
    private readonly long _rotateAtBytes;
    private StreamWriter? _writer;
    private long _fileLength;
    private long _rotateAfter;
    private bool _disposed;

    /// <summary>Opens (creating its folder if needed) and appends to the log file at <paramref name="path"/>.</summary>
    /// <param name="path">The log file.</param>
    /// <param name="echo">Where each line is also written (normally <see cref="Console.Error"/>), or null for none.</param>
    /// <param name="time">The clock for timestamps; the system clock when null.</param>
    public FileLog(string path, TextWriter? echo = null, TimeProvider? time = null)
        : this(path, echo, time, DefaultRotateAtBytes)
    {
    }

    /// <summary>Opens the log file, rotating it whenever it grows larger than <paramref name="rotateAtBytes"/>.</summary>
    internal FileLog(string path, TextWriter? echo, TimeProvider? time, long rotateAtBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _echo = echo;
        _time = time ?? TimeProvider.System;
        _rotateAtBytes = rotateAtBytes;
        Reopen();
    }

    /// <summary>The least serious line the echo writer shows (the file keeps every line); every line by default.</summary>
    public LogLevel EchoFrom { get; init; } = LogLevel.Info;

    /// <summary>The full path of the log file.</summary>
    public string Path { get; }

    /// <summary>True while lines are being written to the file (false when it could not be opened, or after dispose).</summary>
    public bool IsWritingFile
    {
        get
        {
            lock (_gate)
            {
                return _writer is not null;
            }
        }
    }

    /// <summary>
    /// Opens the game's log file in the state folder of <paramref name="paths"/>, echoing to standard error if asked:
    /// only warnings and errors, unless <paramref name="verbose"/>.
    /// </summary>
    public static FileLog Open(AppPaths paths, bool echoToStandardError, bool verbose = false)
    {
        ArgumentNullException.ThrowIfNull(paths);
        return new FileLog(paths.LogFile, echoToStandardError ? Console.Error : null) { EchoFrom = verbose ? LogLevel.Info : LogLevel.Warning };
    }

    /// <inheritdoc />
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <inheritdoc />
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <inheritdoc />
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Writes a line of another library's own (the drawing library's messages): kept in the file at its level, but
    /// echoed only when the echo shows every line, as the game reports what matters to the player itself.
    /// </summary>
    public void Detail(LogLevel level, string message) => Write(level, message, echoed: EchoFrom == LogLevel.Info);

    /// <summary>Closes the file; later lines only go to the echo writer.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            DisposeWriter();
        }
    }

    private void Reopen()
    {
        _writer = OpenWriter(Path, _rotateAtBytes, out var failure);
        if (failure is not null)
        {
            WriteEcho(Format(LogLevel.Warning, $"Log file '{Path}' could not be opened ({failure}); logging to the console only."));
            return;
        }

        _fileLength = _writer!.BaseStream.Length;
        // When the file could not be moved aside (another process holds it), try again only after another limit's worth.
        _rotateAfter = _fileLength <= _rotateAtBytes ? _rotateAtBytes : _fileLength + _rotateAtBytes;
    }

    private void DisposeWriter()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
            // The last lines could not be flushed; nothing else can be done about it.
        }

        _writer = null;
    }

    private static StreamWriter? OpenWriter(string path, long rotateAtBytes, out string? failure)
    {
        failure = null;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            RotateIfLarge(path, rotateAtBytes);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            failure = ex.Message;
            return null;
        }
    }

    private static void RotateIfLarge(string path, long rotateAtBytes)
    {
        var file = new FileInfo(path);
        if (!file.Exists || file.Length <= rotateAtBytes)
        {
            return;
        }

        try
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Another process may hold the file (Windows); keep appending to it rather than lose the log.
        }
    }

    private void Write(LogLevel level, string message) => Write(level, message, echoed: level >= EchoFrom);

    private void Write(LogLevel level, string message, bool echoed)
    {
        var line = Format(level, message);
        lock (_gate)
        {
            if (_writer is not null)
            {
                try
                {
                    _writer.WriteLine(line);
                    _fileLength += _writer.Encoding.GetByteCount(line) + _writer.NewLine.Length;
                }
                catch (IOException)
                {
                    // A full or failing disk must not stop the game; the echo still shows the line.
                }

                // A fault logged every frame must not grow one file without end during a long session.
                if (_fileLength > _rotateAfter)
                {
                    DisposeWriter();
                    Reopen();
                }
            }

            if (echoed) WriteEcho(line);
        }
    }

    private void WriteEcho(string line)
    {
        if (_echo is null)
        {
            return;
        }

        try
        {
            _echo.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // A closed console is not worth a crash.
        }
    }

    private string Format(LogLevel level, string message)
    {
        var stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        var tag = new LogLine(level, message).LevelTag;
        // One entry per line: continuation lines of a multi-line message are indented so they cannot pass for entries.
        var body = (message ?? string.Empty).ReplaceLineEndings("\n").Replace("\n", "\n\t", StringComparison.Ordinal);
        return $"{stamp} {tag} {body}";
    }
}
