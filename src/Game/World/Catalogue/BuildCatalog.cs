using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>
/// Rules both build catalogues share: prices, limits, the shortage dialogs, the sale of stored buildings and
/// the order of catalogue rows.
/// </summary>
public static class BuildCatalog
{
    public static string L(string key) => LanguageMgr.Instance.GetLocalText(key);

    public static string Fmt(string key, object arg) => string.Format(CultureInfo.InvariantCulture, L(key), arg);

    public static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The coin count among a row's recycle rewards; 0 without coins or with lists of unequal length.</summary>
    public static int CoinPrice(List<int>? rewards, List<int>? nums)
    {
        if (rewards == null || nums == null || rewards.Count != nums.Count) return 0;
        var at = rewards.IndexOf(ItemId.Coin);
        return at >= 0 ? nums[at] : 0;
    }

    /// <summary>
    /// How many of a farm building may stand at <paramref name="level"/>: the entry with the highest level not
    /// above it wins, the first of equal ones; entries of 0 or below never count; none gives 0.
    /// </summary>
    public static int LimitFor(List<int>? limitLevels, List<int>? limitNums, int level)
    {
        if (limitLevels == null || limitNums == null) return 0;
        int best = 0, chosen = -1;
        for (var i = 0; i < limitLevels.Count; i++)
        {
            if (level >= limitLevels[i] && limitLevels[i] > best)
            {
                best = limitLevels[i];
                chosen = i;
            }
        }
        return chosen >= 0 && chosen < limitNums.Count ? limitNums[chosen] : 0;
    }

    /// <summary>The market-level row of <paramref name="level"/>, the last one beyond the table; null for an empty table.</summary>
    public static Configs.MarketLevelData? MarketLevelRow(int level)
    {
        var rows = ConfigMgr.Instance.marketLevels.mDataList;
        if (rows.Count == 0) return null;
        return rows[Math.Clamp(level - 1, 0, rows.Count - 1)];
    }

    /// <summary>The price of a row: bills before coins; with neither the text is left as it was.</summary>
    public static void ShowPrice(List<int>? ids, List<int>? nums, Text? price, Image? coinIcon, Image? billIcon)
    {
        var bill = ids?.IndexOf(ItemId.Bill) ?? -1;
        var coin = ids?.IndexOf(ItemId.Coin) ?? -1;
        var at = bill >= 0 ? bill : coin;
        coinIcon?.GameObject.SetActive(bill < 0);
        billIcon?.GameObject.SetActive(bill >= 0);
        if (at >= 0 && nums != null && at < nums.Count && price != null) price.Value = Num(nums[at]);
    }

    /// <summary>The store offer for a short currency; any other item is not offered.</summary>
    public static void ShowShortage(int item)
    {
        var page = item switch { ItemId.Coin => 3, ItemId.Bill => 2, _ => 0 };
        if (page == 0) return;
        var gui = GUIMgr.Instance;
        var box = gui.ShowMsgBox(L("是否前往商城购买？"), L(item == ItemId.Coin ? "金币不足" : "绿钞不足"), false, false, false, false);
        box.onYes = () => gui.InstantiateToPanels(gui.storePanelTemplate, page, true);
    }

    /// <summary>Offers the stored units of an id for sale; on OK sells the chosen number one by one, then runs <paramref name="after"/>.</summary>
    public static SellDialog? OpenSellDialog(int id, string nameKey, int price, Action<int> sellOne, Action after)
    {
        var gui = GUIMgr.Instance;
        gui.InstantiateToPanels(gui.sellDialogTemplate, out var ui, null, false);
        var dialog = ui.GameObject.GetComponent<SellDialog>();
        if (dialog == null)
        {
            Log.Error("The sell dialog template has no SellDialog.");
            gui.Destroy(ui.GameObject);
            return null;
        }
        dialog.Init(id, nameKey, Warehouse.Instance.GetCount(id), price);
        dialog.onYes = (sold, _) =>
        {
            var n = sold.GetValueOrDefault(id);
            // Never more than is stored, whatever the dialog answers.
            n = Math.Min(n, Warehouse.Instance.GetCount(id));
            for (var i = 0; i < n; i++) sellOne(id);
            after();
        };
        return dialog;
    }

    /// <summary>Catalogue order: opening level, then id.</summary>
    public static int Compare(int levelA, int idA, int levelB, int idB) =>
        levelA != levelB ? levelA.CompareTo(levelB) : idA.CompareTo(idB);

    /// <summary>
    /// The note that streetscapes raise the environment value; yes turns <paramref name="panel"/>, the farm
    /// catalogue when it is still open, to the streetscapes by <paramref name="setPage"/>, else opens it there.
    /// </summary>
    public static void ShowEnvShortage(Component? panel, Action<int, int>? setPage)
    {
        var gui = GUIMgr.Instance;
        var box = gui.ShowMsgBox(L("建造农场装饰物可以增加环境值"), L("环境值不足"), false, false, false, false);
        box.onYes = () =>
        {
            if (panel.Alive() && setPage != null) setPage(3, 1);
            else gui.InstantiateToPanels(gui.farmBuildPanelTemplate, (3, 1), false);
        };
    }

    /// <summary>After a cell's placing: the camera goes to the new building, or, with none lifted, build mode ends.</summary>
    public static void Placed(Vector2? cell)
    {
        if (cell is { } c) MoveCamera(c);
        else if (GameMgr.HasInstance() && Portable.lastPortable == null) GameMgr.Instance.IsInBuildMode = false;
    }

    public static void MoveCamera(Vector2 iso)
    {
        if (CameraMgr.HasInstance()) CameraMgr.Instance.MoveToIsoPos(new Vector3(iso, 0));
    }

    /// <summary>An icon at its own size, shrunk to fit <paramref name="box"/> when it is larger.</summary>
    public static void SetIcon(Image? image, string dir, string? icon, float box)
    {
        if (image == null) return;
        var sprite = string.IsNullOrEmpty(icon) ? null : Content.LoadSprite(dir + "/" + icon);
        image.Sprite = sprite;
        image.Enabled = sprite != null;
        if (sprite == null) return;
        image.SetNativeSize();
        var size = image.RectTransform!.SizeDelta;
        var k = Math.Min(1f, box / Math.Max(1f, Math.Max(size.X, size.Y)));
        image.RectTransform!.SizeDelta = size * k;
    }

    /// <summary>Adds the tutorial anchor to a cell's button unless it carries that name already.</summary>
    public static void Flag(Button? button, string name)
    {
        if (button == null) return;
        foreach (var f in button.GameObject.GetComponents<UIFlag>())
            if (f.flag == name) return;
        button.GameObject.AddComponent<UIFlag>().flag = name;
    }

    /// <summary>A list's scroll position as the share scrolled from its start (0 is the top of a vertical list).</summary>
    public static float ScrollFromStart(UIScroll? scroll)
    {
        if (scroll == null) return 0;
        var p = scroll.GetNormalizedPosition();
        return scroll.direction == UIScroll.Direction.Vertical ? 1 - p : p;
    }

    public static void ScrollToFromStart(UIScroll? scroll, float pos)
    {
        if (scroll == null) return;
        // A list just refilled has a new content size; the view must know it before it can be moved.
        Canvas.ForceUpdateCanvases();
        scroll.GotoNormalizedPosition(scroll.direction == UIScroll.Direction.Vertical ? 1 - pos : pos);
    }

    /// <summary>Takes the anchors off a pooled cell so it does not keep another row's name.</summary>
    public static void ClearFlags(Button? button)
    {
        if (button == null) return;
        foreach (var f in button.GameObject.GetComponents<UIFlag>()) GameObject.DestroyImmediate(f);
    }
}
