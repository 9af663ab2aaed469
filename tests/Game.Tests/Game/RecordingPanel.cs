/*
 * Replaces the level-up panel so that tests can read its arguments even after it has closed.
 * Install must run before the first level-up, because it empties the shared list and registers the
 * builder that the panel template uses from then on.
 */
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.GameUI;

namespace Zorvat.Tests.Flow;

/// <summary>A panel that keeps every argument it is opened with, for the level-up tests.</summary>
public sealed class RecordingPanel : Component, IPanel
{
    public static readonly List<Dictionary<string, object>> Openings = new();

    public void Init() { }

    public void Init(object obj)
    {
        // The dictionary itself is kept, not a copy, so a change the caller makes later would show
        // here too.
        if (obj is Dictionary<string, object> d) Openings.Add(d);
    }

    public void Close() => GUIMgr.Instance.Destroy(GameObject);
    public void Hide() => GameObject.SetActive(false);
    public void Show() => GameObject.SetActive(true);

    public static void Install()
    {
        // The list is static and outlives a test, so the openings of the one before must go.
        Openings.Clear();
        GuiTemplates.SetBuilder("levelUpPanelTemplate", () =>
        {
            var go = UI.Create("RecordingLevelUpPanel");
            go.AddComponent<RecordingPanel>();
            return go;
        });
    }
}
