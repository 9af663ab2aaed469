using Zorvat.Core;

namespace Zorvat.Hud;

/// <summary>The forbidden-word filter of player names, built from the forbidden-word table.</summary>
public sealed class DisallowMgr : Singleton<DisallowMgr>
{
    private readonly List<string> _words = new();
    public bool inited;

    private void OnCreateInstance() { }

    public void Init()
    {
        _words.Clear();
        foreach (var row in ConfigMgr.Instance.disallows.mDataMap.Values)
            if (!string.IsNullOrWhiteSpace(row.id)) _words.Add(row.id);
        inited = true;
    }

    public bool IsAllowed(string text) => !_words.Any(w => text.Contains(w, StringComparison.OrdinalIgnoreCase));
}
