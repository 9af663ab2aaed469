using Zorvat.Engine;

namespace Zorvat.Core;

/// <summary>
/// Copies the engine's log lines into a size-limited text file once <see cref="Setup"/> runs. Nothing in the game
/// creates it: the desktop build already writes its log file through <see cref="Log.OpenFile"/>.
/// </summary>
public sealed class LogMgr : Singleton<LogMgr>
{
    public long maxBytes = 1 << 20;
    private string? _path;
    private long _written;

    public void Setup(string path)
    {
        _path = path;
        _written = File.Exists(path) ? new FileInfo(path).Length : 0;
        Log.Written -= OnLog;
        Log.Written += OnLog;
    }

    protected override void OnDestroy() => Log.Written -= OnLog;

    private void OnLog(LogLevel level, string message)
    {
        if (_path == null || _written >= maxBytes) return;
        var line = $"[{level}] {message}\n";
        try
        {
            File.AppendAllText(_path, line);
            _written += line.Length;
        }
        catch (IOException)
        {
            _path = null;
        }
    }
}
