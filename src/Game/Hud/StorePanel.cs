/*
 * Runs the store window that StoreTemplates.BuildPanel assembles. Init groups the configured rows
 * by page, then has the tab strip, or ShowPage directly, empty that page's container and spawn a
 * card for each row on offer. Red-dot callbacks registered in Awake reach the free title's dot
 * and, through itemList, the gift bag cards. The warehouse supplies the header's figures, and
 * StoreMgr the buy counts that decide which gift bags are left out.
 */
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Hud;

/// <summary>
/// The store: four pages of cards (gift bags, bills, coins, material packs) under a header with the
/// environment value, coins and bills held. Its copy comes back from the pool, so the page shown last is
/// the one the store button opens again.
/// </summary>
public sealed class StorePanel : Component, IPanel
{
    public const int GiftBagPage = 1, BillPage = 2, CoinPage = 3, MaterialPage = 4;
    public const string FreeTitle = "title_free";

    public Button? closeButton;
    public UITabs? tabs;
    public Template giftBagTemplate = null!;
    public Template generalItemTemplate = null!;
    public RectTransform? giftBags, bills, coins, materials;
    public Text? envValue, coinsValue, billsValue;
    public GameObject? freeGiftRedPoint;
    public List<string> titleRedPoints = new() { FreeTitle };
    public readonly Dictionary<int, List<Configs.StoreData>> storeItemInfos = new();
    /// <summary>
    /// Gift bag cards alone: the other pages add nothing to it, so ItemDot finds no bills, coins or
    /// material card.
    /// </summary>
    public readonly List<StoreItem> itemList = new();
    public int currentPage = GiftBagPage;

    protected override void Awake()
    {
        closeButton?.OnClick.AddListener(() =>
        {
            AudioManager.Instance.PlaySound("Click_UI", false);
            GUIMgr.Instance.ClosePanel(this);
        });
        if (!UIRedPointMgr.HasInstance()) return;
        var dots = UIRedPointMgr.Instance;
        foreach (var name in titleRedPoints) dots.RegRedPoint(name, "store", MarkRedPoint, RemoveRedPoint);
        // The free gift's dot is registered with the first title's name, hence the count check
        // before reading index 0.
        if (titleRedPoints.Count > 0) dots.RegRedPoint(FreeGiftDot.FreeGiftRedPoint, titleRedPoints[0], MarkItemRedPoint, RemoveItemRedPoint);
    }

    // ---- Panel ----

    public void Init()
    {
        GUIMgr.Instance.SetModal(true);
        storeItemInfos.Clear();
        foreach (var row in ConfigMgr.Instance.storeItems.mDataMap.Values)
        {
            if (row == null) continue;
            if (!storeItemInfos.TryGetValue(row.page, out var list)) storeItemInfos[row.page] = list = new();
            list.Add(row);
        }
        // The tab strip shows the page and runs its builder.
        if (tabs != null && tabs.ids.Contains(currentPage)) tabs.SwitchToPage(currentPage);
        else ShowPage(currentPage);
        UpdateUI();
        GameObject.SendMessage("JustDoIt");
    }

    /// <summary>
    /// An int picks the page first, so Init(3) opens coins; null or another type of object keeps
    /// the page shown last.
    /// </summary>
    public void Init(object obj)
    {
        if (obj is int page) currentPage = page;
        Init();
    }

    /// <summary>
    /// Lifts the modal state that Init set; Hide and Show leave it alone.
    /// </summary>
    public void Close()
    {
        GUIMgr.Instance.Destroy(GameObject);
        GUIMgr.Instance.SetModal(false);
    }

    public void Hide() => GameObject.SetActive(false);
    public void Show() => GameObject.SetActive(true);

    public void ShowPage(int page)
    {
        // A page number outside 1 to 4 matches no case: currentPage and the cards stay as they
        // were.
        switch (page)
        {
            case GiftBagPage: ShowGiftBagPage(); CheckRedPoint("free"); break;
            case BillPage: ShowBillPage(); break;
            case CoinPage: ShowCoinPage(); break;
            case MaterialPage: ShowMaterialPage(); break;
        }
    }

    private List<Configs.StoreData> Rows(int page) => storeItemInfos.TryGetValue(page, out var l) ? l : new();

    public void ShowGiftBagPage()
    {
        currentPage = GiftBagPage;
        // Emptied before the null check, so ItemDot cannot reach cards that Clear is about to
        // destroy.
        itemList.Clear();
        Clear(giftBags);
        if (giftBags == null) return;
        var store = StoreMgr.Instance;
        foreach (var row in Rows(GiftBagPage))
        {
            // A maxCount of 0 means no limit. With maxCount 1, one recorded buy hides the row.
            // Daily rows are exempt because BoughtCount is a total over all days, so the
            // comparison would keep them hidden on later days too.
            if (row.maxCount > 0 && !row.isDaily && store.BoughtCount(row.id) >= row.maxCount) continue;
            itemList.Add(Spawn(giftBagTemplate, giftBags, row));
        }
    }

    public void ShowBillPage() => ShowGeneral(BillPage, bills);
    public void ShowCoinPage() => ShowGeneral(CoinPage, coins);
    public void ShowMaterialPage() => ShowGeneral(MaterialPage, materials);

    /// <summary>
    /// No buy limit is applied here: each row of the page gets a card.
    /// </summary>
    private void ShowGeneral(int page, RectTransform? parent)
    {
        currentPage = page;
        Clear(parent);
        if (parent == null) return;
        foreach (var row in Rows(page)) Spawn(generalItemTemplate, parent, row);
    }

    private StoreItem Spawn(Template template, RectTransform parent, Configs.StoreData row)
    {
        GUIMgr.Instance.Instantiate(template, parent, out var ui);
        var item = ui.GameObject.GetComponent<StoreItem>()!;
        item.Init(row, this);
        return item;
    }

    private static void Clear(RectTransform? parent)
    {
        if (parent == null) return;
        // From the last child down, so a removal cannot shift an index still to be visited.
        for (var i = parent.ChildCount - 1; i >= 0; i--) GUIMgr.Instance.Destroy(parent.GetChild(i).GameObject);
    }

    /// <summary>
    /// Reads the warehouse at the moment of the call; later changes show only after another call.
    /// </summary>
    public void UpdateUI()
    {
        var wh = Warehouse.Instance;
        if (envValue != null) envValue.Value = DialogArt.Num(wh.GetCount(ItemId.Env));
        if (coinsValue != null) coinsValue.Value = DialogArt.Num(wh.GetCount(ItemId.Coin));
        if (billsValue != null) billsValue.Value = DialogArt.Num(wh.GetCount(ItemId.Bill));
    }

    // ---- Red dots ----

    public void CheckRedPoint(string name)
    {
        // Lights the dot but does not turn it off; that is left to RemoveRedPoint.
        if (name == "free" && UIRedPointMgr.Instance.CheckMark(FreeTitle)) freeGiftRedPoint?.SetActive(true);
    }

    public void MarkRedPoint(string name) => TitleDot(name, true);
    public void RemoveRedPoint(string name) => TitleDot(name, false);

    private void TitleDot(string name, bool on)
    {
        var parts = name.Split('_');
        if (parts.Length == 2 && parts[0] == "title" && parts[1] == "free") freeGiftRedPoint?.SetActive(on);
    }

    public void MarkItemRedPoint(string name) => ItemDot(name, true);
    public void RemoveItemRedPoint(string name) => ItemDot(name, false);

    /// <summary>
    /// Matches the dot's name against each card's GetID and does nothing when no card fits, as
    /// before the gift bag page is first built.
    /// </summary>
    private void ItemDot(string name, bool on)
    {
        var item = itemList.FirstOrDefault(i => i.GetID() == name);
        if (on) item?.MarkRedPoint();
        else item?.RemoveRedPoint();
    }
}
