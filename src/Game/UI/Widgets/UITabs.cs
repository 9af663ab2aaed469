using Zorvat.Engine;
using Zorvat.Engine.UI;

namespace Zorvat.GameUI;

/// <summary>
/// A strip of tab buttons, each showing one page, with selected and unselected looks and one event per tab.
/// The lists are parallel: entry i of each belongs to tab i.
/// </summary>
public sealed class UITabs : Component
{
    public Sprite? selected;
    public Sprite? unselected;
    public Color selectedColor = UISkin.TitleBrown;
    public Color unselectedColor = UISkin.MutedBrown;
    public List<int> ids = new();
    public List<Button> buttons = new();
    public List<Text?> buttonTexts = new();
    public List<RectTransform?> pages = new();
    public List<UIEvent?> evenets = new();

    public int CurrentIndex { get; private set; }

    protected override void Awake()
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            var index = i;
            buttons[i].OnClick.AddListener(() => Select(index));
            buttonTexts.Add(buttons[i].GetComponentInChildren<Text>(true));
        }
        ShowSelected(0);
    }

    /// <summary>Selects the first tab whose id is <paramref name="pageId"/>, as a click would; an unknown id changes nothing.</summary>
    public void SwitchToPage(int pageId)
    {
        var i = ids.IndexOf(pageId);
        if (i >= 0 && i < buttons.Count) Select(i);
    }

    public void OnDefaultClick(int index)
    {
        if (index >= 0 && index < buttons.Count) Select(index);
    }

    private void Select(int k)
    {
        ShowSelected(k);
        if (evenets.Count == buttons.Count) evenets[k]?.Invoke();
    }

    private void ShowSelected(int k)
    {
        CurrentIndex = k;
        for (var i = 0; i < buttons.Count; i++)
        {
            var on = i == k;
            if (buttons[i].TargetGraphic is Image img && (on ? selected : unselected) is { } sprite) img.Sprite = sprite;
            if (i < buttonTexts.Count && buttonTexts[i] is { } label) label.Color = on ? selectedColor : unselectedColor;
            if (pages.Count == buttons.Count && pages[i] is { } page) page.GameObject.SetActive(on);
        }
    }
}
