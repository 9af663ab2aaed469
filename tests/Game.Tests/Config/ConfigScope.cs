using System.Text;
using Zorvat.Core;
using Zorvat.Engine;

namespace Zorvat.Tests.Config;

/// <summary>
/// A headless engine over a temporary content folder that tests fill with small config tables,
/// plus a record of every log line.
/// </summary>
public sealed class ConfigScope : IDisposable
{
    public readonly EngineHost Host = EngineHost.CreateHeadless(new ManualClock());
    public readonly string Root = Path.Combine(Path.GetTempPath(), "zorvat-config-" + Guid.NewGuid().ToString("N"));
    public readonly List<(LogLevel Level, string Message)> Logs = new();

    public ConfigScope()
    {
        Directory.CreateDirectory(Path.Combine(Root, "Assets", "Game", "Configs"));
        Content.Initialize(Root);
        Log.Written += OnLog;
    }

    private void OnLog(LogLevel level, string message)
    {
        lock (Logs) Logs.Add((level, message));
    }

    public IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>Writes the file of one table, for example ("CfgShelf", "{\"mDataMap\": {...}}").</summary>
    public ConfigScope Table(string wrapperName, string json) => Table(wrapperName, Encoding.UTF8.GetBytes(json));

    /// <summary>Writes the file of one table as the given bytes.</summary>
    public ConfigScope Table(string wrapperName, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(Root, ConfigMgr.TablePath(wrapperName)), bytes);
        return this;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Host.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
