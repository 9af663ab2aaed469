using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.Hud;

/// <summary>
/// The main HUD's portrait badge (portrait with its dot, level, name, experience bar) and its counters of
/// environment value, coins and bills, kept in step with the inventory by its broadcasts; their positions are
/// where rewards fly to.
/// </summary>
public sealed class HudCounters : Component
{
    public const string MaxLevelText = "满级";
    public const string PortraitRedPoint = "portrait";

    public Image? portraitIcon;
    public GameObject? portraitRedPoint;
    public Text? levelText;
    public Text? nameText;
    public Image? expBar;
    public Text? expText;
    public Text? envText;
    public Text? coinText;
    public Text? billText;

    /// <summary>The counters as shown; kept in step with the inventory by its broadcasts.</summary>
    public int exp, env, coin, bill;

    /// <summary>Reads the four figures again from the inventory.</summary>
    public void ReadFigures()
    {
        var wh = Warehouse.HasInstance() ? Warehouse.Instance : null;
        exp = wh?.GetCount(ItemId.Exp) ?? 0;
        env = wh?.GetCount(ItemId.Env) ?? 0;
        coin = wh?.GetCount(ItemId.Coin) ?? 0;
        bill = wh?.GetCount(ItemId.Bill) ?? 0;
    }

    /// <summary>Shows the level, the name, the experience bar and the counters as read.</summary>
    public void ShowAll()
    {
        if (levelText != null) levelText.Value = MainUI.PlayerLevel.ToString(CultureInfo.InvariantCulture);
        if (nameText != null && GameMgr.HasInstance())
        {
            GameMgr.Instance.ShowName(nameText, ProfilePanel.NoNameText);
        }
        ShowExp();
        ShowCounters();
    }

    public void OnWarehouseBroadcast(int id, int amount)
    {
        switch (id)
        {
            case ItemId.Exp: exp += amount; ShowExp(); break;
            case ItemId.Env: env += amount; ShowCounters(); break;
            case ItemId.Coin: coin += amount; ShowCounters(); break;
            case ItemId.Bill: bill += amount; ShowCounters(); break;
        }
    }

    private void ShowExp()
    {
        var need = GameMgr.HasInstance() ? GameMgr.Instance.GetLevelUpExp() : 0;
        if (need < 1)
        {
            if (expBar != null) expBar.FillAmount = 1;
            if (expText != null) expText.Value = LanguageMgr.Instance.GetLocalText(MaxLevelText);
            return;
        }
        var share = (float)exp / need;
        if (expBar != null) expBar.FillAmount = Math.Clamp(share, 0f, 1f);
        if (expText != null) expText.Value = ((int)(share * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void ShowCounters()
    {
        if (envText != null) envText.Value = Num(env);
        if (coinText != null) coinText.Value = Num(coin);
        if (billText != null) billText.Value = Num(bill);
    }

    /// <summary>The whole number, never shortened: a long one is drawn smaller to fit its counter.</summary>
    public static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows the portrait of the player's portrait id; an unknown id falls back to the first row.</summary>
    public void RefreshPortrait()
    {
        if (!GameMgr.HasInstance()) return;
        var gm = GameMgr.Instance;
        var rows = ConfigMgr.Instance.playerPortraits.mDataMap;
        var row = rows.ById(gm.portraitID);
        if (row == null && rows.Count > 0)
        {
            var first = rows.First();
            row = first.Value;
            gm.portraitID = int.TryParse(first.Key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : row.id;
        }
        if (row == null || portraitIcon == null) return;
        var sprite = Content.LoadSprite(GUIMgr.Instance.PlayerPortraitIconsDir + "/" + row.icon);
        if (sprite != null)
        {
            portraitIcon.Sprite = sprite;
            portraitIcon.Color = Color.White;
        }
    }

    // ---- The portrait's dot ----

    public void RegisterPortraitRedPoint() =>
        UIRedPointMgr.Instance.RegRedPoint(PortraitRedPoint, "", MarkPortraitRedPoint, RemovePortraitRedPoint);

    public void MarkPortraitRedPoint(string name) => portraitRedPoint?.SetActive(true);
    public void RemovePortraitRedPoint(string name) => portraitRedPoint?.SetActive(false);

    // ---- Reward targets (points in the overlay canvas) ----

    public Vector2 ExpPos => PosOf(expText);
    public Vector2 EnvPos => PosOf(envText);
    public Vector2 CoinPos => PosOf(coinText);
    public Vector2 BillPos => PosOf(billText);

    internal static Vector2 PosOf(Component? c) => c == null ? Vector2.Zero : new Vector2(c.Transform.Position.X, c.Transform.Position.Y);
}
