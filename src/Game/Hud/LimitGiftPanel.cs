/*
 * Shows the limited gifts on offer one at a time and sells them. LimitGiftPanel.Init builds a
 * LimitGiftItem for each row of the store's list and activates the one at giftIndex, which the
 * arrows move. A card fills its own texts and reward labels, then looks at its end time about once
 * a second. A purchase or an offer that has run out leads back to LimitGiftPanel.Refresh, which
 * rebuilds the cards or closes the panel, and then to the HUD button's check. StoreMgr holds the
 * offers and the current index, read on opening and reset on refresh.
 */
using System.Globalization;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Hud;

/// <summary>The limited-time gift bags on offer, one card at a time, with arrows between them.</summary>
public sealed class LimitGiftPanel : Component, IPanel
{
    public Button? closeButton;
    public Template giftBagTemplate = null!;
    public RectTransform? giftBags;
    public Button? leftBtn, rightBtn;
    public readonly List<LimitGiftItem> itemList = new();
    public int giftIndex;

    protected override void Awake()
    {
        closeButton?.OnClick.AddListener(() =>
        {
            AudioManager.Instance.PlaySound("Click_UI", false);
            GUIMgr.Instance.ClosePanel(this);
        });
        leftBtn?.OnClick.AddListener(OnOpenPreGift);
        rightBtn?.OnClick.AddListener(OnOpenNextGift);
    }

    public void Init()
    {
        GUIMgr.Instance.SetModal(true);
        // Opens on the gift the store has as current; the index is checked only after the cards
        // exist, because their number decides its range.
        giftIndex = StoreMgr.Instance.curShowLimitGiftIndex;
        AddGiftBags();
        // The offer may have shrunk since the HUD chose its gift: an empty panel would show only its close button.
        if (giftIndex < 0 || giftIndex >= itemList.Count) giftIndex = 0;
        ShowGiftBags();
    }

    public void Init(object obj) => Init();

    public void Close()
    {
        GUIMgr.Instance.Destroy(GameObject);
        // Lowers the modal state Init raised; without it the state would outlast the panel.
        GUIMgr.Instance.SetModal(false);
    }

    public void Hide() => GameObject.SetActive(false);
    public void Show() => GameObject.SetActive(true);

    /// <summary>After a buy or a card's time running out: back to the first card, or closed when nothing is left.</summary>
    public void Refresh()
    {
        var store = StoreMgr.Instance;
        if (store.GetShowBagsList().Count == 0)
        {
            GUIMgr.Instance.ClosePanel(this);
            return;
        }
        // Set back together with the panel's own index, since the old one could lie past the end
        // of a shortened list.
        store.curShowLimitGiftIndex = 0;
        giftIndex = 0;
        AddGiftBags();
        ShowGiftBags();
    }

    public void AddGiftBags()
    {
        itemList.Clear();
        if (giftBags == null) return;
        // Backwards, so the remaining indices hold whether or not Destroy detaches a child at
        // once.
        for (var i = giftBags.ChildCount - 1; i >= 0; i--) GUIMgr.Instance.Destroy(giftBags.GetChild(i).GameObject);
        foreach (var row in StoreMgr.Instance.GetShowBagsList().ToList())
        {
            GUIMgr.Instance.Instantiate(giftBagTemplate, giftBags, out var ui);
            var item = ui.GameObject.GetComponent<LimitGiftItem>()!;
            item.Init(row, this);
            itemList.Add(item);
        }
    }

    public void ShowGiftBags()
    {
        if (itemList.Count == 0) return;
        for (var i = 0; i < itemList.Count; i++) itemList[i].GameObject.SetActive(i == giftIndex);
        var arrows = itemList.Count != 1;
        leftBtn?.GameObject.SetActive(arrows);
        rightBtn?.GameObject.SetActive(arrows);
    }

    public void OnOpenNextGift()
    {
        giftIndex++;
        if (giftIndex >= itemList.Count) giftIndex = 0;
        ShowGiftBags();
    }

    public void OnOpenPreGift()
    {
        // Wraps round: with three cards, 0 becomes -1 and then 2.
        giftIndex--;
        if (giftIndex < 0) giftIndex = itemList.Count - 1;
        ShowGiftBags();
    }
}

/// <summary>One limited gift's card: its picture, discount, price, contents and the time left of its offer.</summary>
public sealed class LimitGiftItem : Component
{
    public Image? icon, frameIcon, priceIcon;
    public Text? itemName, desc, price, priceOff, giftContent, timeDownLabel;
    public Button? buyButton;
    public RectTransform? descStrike;
    public DateTime endTime;
    public Configs.StoreData storeItemData = null!;
    public int rewardsMultiple = 1;
    public Template textTemplate = null!;
    public RectTransform? textFa;
    public LimitGiftPanel panel = null!;
    public readonly List<LimitGiftRewardLabel> textList = new();
    public int id;
    public float time;

    private static string L(string? key) => LanguageMgr.Instance.GetLocalText(key);

    protected override void Awake() => buyButton?.OnClick.AddListener(Buy);

    /// <summary>
    /// Binds the card to a store row. The panel and the end time are set before the closing
    /// CheckTime, which needs both: it refreshes the panel when the time is already up.
    /// </summary>
    public void Init(Configs.StoreData row, LimitGiftPanel p)
    {
        storeItemData = row;
        id = row.id;
        panel = p;
        time = 0;
        if (row.page == StoreMgr.LimitGiftPage)
        {
            var dir = GUIMgr.Instance.StoreGiftBagImageDir + "/";
            SetPicture(icon, string.IsNullOrEmpty(row.icon) ? null : dir + row.icon);
            SetPicture(frameIcon, string.IsNullOrEmpty(row.frameIcon) ? null : dir + row.frameIcon);
            foreach (var label in textList) GUIMgr.Instance.Destroy(label.GameObject);
            textList.Clear();
            var pos = ParsePositions(row.posList);
            var ids = row.rewards ?? new List<int>();
            var nums = row.rewardNums ?? new List<int>();
            // Stops at the shorter of the two lists, so a reward without a number gets no label.
            for (var k = 0; k < ids.Count && k < nums.Count && textFa != null; k++)
            {
                GUIMgr.Instance.Instantiate(textTemplate, textFa, out var ui);
                var label = ui.GameObject.GetComponent<LimitGiftRewardLabel>()!;
                label.Show(ids[k], " X" + nums[k].ToString(CultureInfo.InvariantCulture));
                // Label k takes entries 2k and 2k+1: with "10,20|30,40" the second label (k = 1)
                // stands at (30, 40), while a third finds no pair and stays hidden.
                if (2 * k + 1 < pos.Count)
                {
                    ui.GameObject.SetActive(true);
                    ui.AnchoredPosition = new System.Numerics.Vector2(pos[2 * k], pos[2 * k + 1]);
                }
                else ui.GameObject.SetActive(false);
                textList.Add(label);
            }
            CheckContent(row);
        }
        priceIcon?.GameObject.SetActive(false);
        timeDownLabel?.GameObject.SetActive(true);
        endTime = StoreMgr.Instance.GetGiftTime(id);
        CheckTime();
    }

    /// <summary>The label positions: integers split at "," and "|", taken in pairs; an entry that is no number reads 0.</summary>
    public static List<int> ParsePositions(string? text)
    {
        // An entry that can't be read still fills its place, so later pairs stay aligned:
        // "10,x|30,40" gives 10, 0, 30, 40.
        var list = new List<int>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var part in text.Split(',', '|'))
            list.Add(int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0);
        return list;
    }

    private static void SetPicture(Image? image, string? path)
    {
        if (image == null) return;
        var sprite = path == null ? null : Content.LoadSprite(path);
        image.Sprite = sprite;
        // An image without a sprite is made transparent, so a missing picture leaves no blank
        // rectangle.
        image.Color = sprite == null ? Color.Clear : Color.White;
    }

    public void CheckContent(Configs.StoreData row)
    {
        if (priceOff != null) priceOff.Value = L("优惠") + row.priceOff.ToString(CultureInfo.InvariantCulture) + "%";
        if (itemName != null) itemName.Value = L(row.name);
        if (price != null) price.Value = L("购买仅需") + L("¥") + row.priceNum.ToString(CultureInfo.InvariantCulture);
        // A number such as "30" is set into the localised "{0}元"; any other text is itself the key
        // to look up. The parse is only a test: the row's own string is what gets shown.
        if (desc != null)
            desc.Value = int.TryParse(row.desc, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
                ? string.Format(CultureInfo.InvariantCulture, L("{0}元"), row.desc)
                : L(row.desc);
        // Measured after the text is set: 12 wider than the text, but no wider than its label. In
        // a label of 380, text of 100 gets a line of 112 and text of 400 one of 380.
        if (desc != null && descStrike != null) descStrike.SizeDelta = new System.Numerics.Vector2(MathF.Min(desc.PreferredWidth + 12, desc.RectTransform!.SizeDelta.X), 3);
        if (giftContent == null) return;
        var lines = new System.Text.StringBuilder();
        var ids = row.rewards ?? new List<int>();
        var nums = row.rewardNums ?? new List<int>();
        for (var k = 0; k < ids.Count && k < nums.Count; k++)
            lines.Append(L(DialogArt.ItemNameKey(ids[k]))).Append(" *").Append(nums[k].ToString(CultureInfo.InvariantCulture)).Append('\n');
        giftContent.Value = lines.ToString();
    }

    protected override void Update()
    {
        if (storeItemData == null) return;
        // The look comes on the first frame after the sum has passed one second, so looks are
        // slightly more than a second apart.
        if (time > 1f)
        {
            time = 0;
            CheckTime();
        }
        else time += Time.DeltaTime;
    }

    public void CheckTime()
    {
        var left = endTime - StoreMgr.Now;
        if (left.TotalSeconds <= 0)
        {
            if (timeDownLabel != null) timeDownLabel.Value = "";
            // Refresh rebuilds the cards or closes the panel, so this card is finished, hence the
            // return. The HUD button is checked after it, to follow what the panel has done to the
            // store's index.
            panel.Refresh();
            if (MainUI.HasInstance()) MainUI.Instance.limitGift.CheckLimitGiftBtn();
            return;
        }
        if (timeDownLabel != null) timeDownLabel.Value = CountDownText(left, LanguageMgr.Instance);
    }

    /// <summary>Under a day hours, minutes and seconds without leading zeros ("1:2:3"); from a day on "2天5时".</summary>
    public static string CountDownText(TimeSpan left, LanguageMgr lang)
    {
        if (left.Days < 1)
            return string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", left.Hours, left.Minutes, left.Seconds);
        // From a day on the card reads as the HUD's button does.
        return LimitGiftButton.CountDownText(left, lang);
    }

    /// <summary>The card's buy: granted at once (no payment service), its box opened on the spot.</summary>
    public void Buy()
    {
        var row = storeItemData;
        if (row == null) return;
        AudioManager.Instance.PlaySound("Get_Coin", false);
        // Bought before the refresh, so the panel is rebuilt from the list as the purchase leaves
        // it; the grant is kept for the box below.
        var grant = StoreMgr.Instance.BuyLimitGift(row, rewardsMultiple);
        var p = panel;
        p.Refresh();
        if (MainUI.HasInstance()) MainUI.Instance.limitGift.CheckLimitGiftBtn();
        if (grant.BoxId == 0) return;
        // The contents are handed over first, as the panel is then created without an argument.
        GiftBoxOpenPanel.SetBoxOpened(grant.BoxQuality, grant.BoxRewards);
        GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.giftBoxOpenPanelTemplate, null, false);
    }
}

/// <summary>One reward of a card: the item's icon with its count.</summary>
public sealed class LimitGiftRewardLabel : Component
{
    public Image? icon;
    public Text? num;

    /// <summary>
    /// Takes the count as finished text, such as " X3"; a missing icon or text is skipped.
    /// </summary>
    public void Show(int itemId, string text)
    {
        if (icon != null) DialogArt.SetItemIcon(icon, itemId);
        if (num != null) num.Value = text;
    }
}
