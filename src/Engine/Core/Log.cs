/*
 * Formats each log line once and hands it to the console, an optional file and the registered
 * sinks. One lock guards the sink list and the file writer and keeps lines from different threads
 * whole, while sinks are called after it is released. OpenFile and CloseFile switch the file
 * output at run time, and a LogCapture is simply a sink that stores entries until it is disposed.
 */
using System.Globalization;
using System.Text;

namespace LetterTrail.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Utc);

/// <summary>Process-wide log with console, file and test-capture sinks.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogEntry>> Sinks = new();
    private static StreamWriter? _file;

    public static bool EchoToConsole { get; set; } = true;

    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, format, args);
    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, format, args);
    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, format, args);

    /// <summary>
    /// The exception text goes in as an argument, not as the format, so braces in it are not read
    /// as placeholders.
    /// </summary>
    public static void Exception(Exception ex, string context)
        => Write(LogLevel.Error, "{0}: {1}", new object?[] { context, ex.ToString() });

    public static void Write(LogLevel level, string format, object?[]? args)
    {
        // Without arguments the text is used as it stands, so a message holding "{0}" is not
        // formatted.
        string message = args is { Length: > 0 } ? SafeFormat(format, args) : format;
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        Action<LogEntry>[] sinks;
        lock (Gate)
        {
            // Copied under the lock and called outside it, so a slow sink does not hold up other
            // threads. A sink removed meanwhile may still get this entry.
            sinks = Sinks.ToArray();
            if (EchoToConsole)
            {
                var w = level == LogLevel.Info ? Console.Out : Console.Error;
                w.WriteLine(Prefix(level) + message);
            }
            _file?.WriteLine(entry.Utc.ToString("O", CultureInfo.InvariantCulture) + " " + Prefix(level) + message);
        }
        foreach (var s in sinks)
        {
            try { s(entry); } catch { /* a broken sink must not break logging */ }
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };

    private static string SafeFormat(string format, object?[] args)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException)
        {
            // A bad format must not lose the message: "got {1}" with the single argument 5 becomes
            // "got {1} 5".
            var sb = new StringBuilder(format);
            foreach (var a in args) sb.Append(' ').Append(a);
            return sb.ToString();
        }
    }

    /// <summary>
    /// Disposing the result removes the sink; a sink added twice needs both results disposed.
    /// </summary>
    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (Gate) Sinks.Add(sink);
        return new Unsubscriber(() => { lock (Gate) Sinks.Remove(sink); });
    }

    /// <summary>Starts collecting log lines; dispose the capture to stop.</summary>
    public static LogCapture Capture() => new();

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                // The earlier file is closed first, so if the new one fails to open there is no
                // file output at all.
                _file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // The log names children and accounts: only the player's own user may read it,
                // a file left readable by an earlier version included.
                var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
                // The create mode covers only a new file and throws on Windows, hence the check.
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
                var stream = new FileStream(path, options);
                // Covers a file that already existed, going through the open handle rather than
                // looking the path up again.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, OwnerOnly);
                // Each line is flushed as written, so a crash does not leave it in the writer's
                // buffer.
                _file = new StreamWriter(stream) { AutoFlush = true };
            }
            catch (Exception ex)
            {
                _file = null;
                // Written straight to the console, because the log file is what has just failed.
                Console.Error.WriteLine("[error] could not open log file " + path + ": " + ex.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    private sealed class Unsubscriber(Action dispose) : IDisposable
    {
        /// <summary>
        /// Cleared after the first Dispose, so a second one does nothing.
        /// </summary>
        private Action? _dispose = dispose;
        public void Dispose() { _dispose?.Invoke(); _dispose = null; }
    }
}

public sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Doubles as its own lock, since entries arrive on whichever thread is logging.
    /// </summary>
    private readonly List<LogEntry> _entries = new();
    private readonly IDisposable _sub;

    internal LogCapture() { _sub = Log.AddSink(e => { lock (_entries) _entries.Add(e); }); }

    /// <summary>
    /// Returns a copy, so a caller can go through it while logging continues.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Lines(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);
    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));
    public bool Contains(LogLevel level, string text) => Entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));
    public void Clear() { lock (_entries) _entries.Clear(); }
    public void Dispose() => _sub.Dispose();
}
