using System.Globalization;

namespace Zorvat.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Process-wide log: console plus an optional file sink. Safe to call from any thread.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static bool _fileFailing;

    /// <summary>Every line also goes here; tests hook it to assert on messages.</summary>
    public static event Action<LogLevel, string>? Written;

    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string context) => Write(LogLevel.Error, context + ": " + e);

    /// <summary>
    /// Writes every line to <paramref name="path"/> too. With <paramref name="keepPrevious"/> the file of the
    /// last run is kept beside it as "path.1", so a crash's log survives the next start.
    /// </summary>
    public static void OpenFile(string path, bool keepPrevious = false)
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var old = _file;
                _file = null;
                try { old?.Dispose(); } catch (Exception) { /* the old sink's unwritten lines are lost */ }
                if (keepPrevious && File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                _file = null;
                Console.Error.WriteLine("Log file unavailable: " + e.Message);
            }
        }
    }

    /// <summary>Ends the file sink. Lines the disk had no room for are lost; closing never throws.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            var file = _file;
            _file = null;
            _fileFailing = false;
            if (file == null) return;
            try { file.Dispose(); }
            catch (Exception e)
            {
                try { Console.Error.WriteLine("Log file could not be closed: " + e.Message); } catch (Exception) { }
            }
        }
    }

    public static void Write(LogLevel level, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.Now:HH:mm:ss.fff} [{LevelName(level)}] {message}");
        lock (Gate)
        {
            // Logging never takes the game down: a closed terminal or a full disk only loses log lines.
            if (ConsoleEnabled)
            {
                try
                {
                    if (level == LogLevel.Error) Console.Error.WriteLine(line);
                    else Console.WriteLine(line);
                }
                catch (Exception) { /* nowhere left to report it */ }
            }
            if (_file != null)
            {
                try
                {
                    _file.WriteLine(line);
                    if (_fileFailing)
                    {
                        _fileFailing = false;
                        _file.WriteLine("(some log lines were lost while the log file could not be written)");
                    }
                }
                catch (Exception e)
                {
                    if (!_fileFailing)
                    {
                        _fileFailing = true;
                        try { Console.Error.WriteLine("Log file write failed: " + e.Message); } catch (Exception) { }
                    }
                }
            }
        }
        var written = Written;
        if (written == null) return;
        foreach (var d in written.GetInvocationList())
        {
            try { ((Action<LogLevel, string>)d)(level, message); }
            catch (Exception) { /* a listener's fault must not turn a log line into a crash */ }
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        _ => "info",
    };
}
