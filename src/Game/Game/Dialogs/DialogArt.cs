using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.GameFlow;

/// <summary>
/// Icons and texts of the shared dialogs: where an item's icon lives, loading it into an image at its own
/// size, and the localised texts. A missing icon leaves a soft coloured disc of the item's kind so the row
/// still reads; the content loader has already logged the missing file.
/// </summary>
public static class DialogArt
{
    /// <summary>Largest side an icon takes; bigger artwork is scaled down to it, keeping its shape.</summary>
    public const float MaxIconSide = 120f;

    private static Sprite? _disc;

    // Textures belong to one engine host: a new host draws the disc again.
    static DialogArt() => EngineHost.Initialized += _ => _disc = null;

    public static string Text(string? key) => LanguageMgr.Instance.GetLocalText(key);

    public static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The product-icons file of a currency, material, product or gift box; null for other ids or a missing row.</summary>
    public static string? ItemIconPath(int id)
    {
        var (icon, folder) = ItemIcons.Find(id);
        return folder != ItemIcons.ProductFolder || string.IsNullOrEmpty(icon) ? null : GUIMgr.Instance.ProductIconsDir + "/" + icon;
    }

    /// <summary>The item's picture in its own kind's folder; without a named icon the bare folder, which shows nothing.</summary>
    public static string ItemIconInKindFolder(int id)
    {
        var (icon, folder) = ItemIcons.Find(id);
        return ConfigMgr.Instance.GetResourcePath(folder) + "/" + icon;
    }

    /// <summary>The bill icon of prices and shortfalls.</summary>
    public const string BillIconPath = "Assets/Game/Images/UI/Bill.png";

    /// <summary>The bill icon, or the bill's item icon when a bundle lacks the picture.</summary>
    public static Sprite? BillIcon() =>
        Content.Exists(BillIconPath, "") ? Content.LoadSprite(BillIconPath) : Content.LoadSprite(ItemIconPath(ItemId.Bill) ?? "");

    /// <summary>The localisation key of a currency, material or product name; "" otherwise.</summary>
    public static string ItemNameKey(int id)
    {
        var cfg = ConfigMgr.Instance;
        if (IdCategory.IsConsumption(id)) return cfg.consumptions.mDataMap.ById(id)?.name ?? "";
        if (IdCategory.IsProduct(id)) return cfg.products.mDataMap.ById(id)?.name ?? "";
        if (IdCategory.IsGiftBox(id)) return cfg.giftBoxs.mDataMap.ById(id)?.name ?? "";
        return "";
    }

    /// <summary>Loads the sprite at <paramref name="path"/> into the image at its own size; false when there is none.</summary>
    public static bool SetIcon(Image image, string? path, int idForFallback = 0)
    {
        if (string.IsNullOrEmpty(path)) return false;
        var sprite = Content.LoadSprite(path);
        if (sprite == null)
        {
            image.Sprite = Disc;
            image.Color = KindColor(idForFallback);
            var fallback = image.GameObject.GetComponent<IconBox>()?.side ?? 72;
            image.RectTransform!.SizeDelta = new Vector2(fallback, fallback);
            return false;
        }
        image.Sprite = sprite;
        image.Color = Color.White;
        image.SetNativeSize();
        var rt = image.RectTransform!;
        var size = rt.SizeDelta;
        var side = MathF.Max(size.X, size.Y);
        var box = image.GameObject.GetComponent<IconBox>()?.side ?? MaxIconSide;
        if (side > box) rt.SizeDelta = size * (box / side);
        return true;
    }

    public static bool SetItemIcon(Image image, int id) => SetIcon(image, ItemIconPath(id), id);

    /// <summary>A colour that tells the kinds apart when an icon is missing.</summary>
    public static Color KindColor(int id) => id switch
    {
        ItemId.Exp => UISkin.Hex("#4AA2E6"),
        ItemId.Env => UISkin.Hex("#5DC24A"),
        ItemId.Heart => UISkin.Hex("#E8607A"),
        ItemId.Coin => UISkin.Hex("#F5C02A"),
        ItemId.Bill => UISkin.Hex("#3DAA6E"),
        _ when IdCategory.IsMaterial(id) => UISkin.Hex("#B07A48"),
        _ when IdCategory.IsGiftBox(id) => UISkin.Hex("#D8402F"),
        _ => UISkin.Hex("#F08A3C"),
    };

    /// <summary>A soft-edged white disc, drawn once.</summary>
    public static Sprite Disc
    {
        get
        {
            if (_disc != null) return _disc;
            const int n = 64;
            var img = new ImageData(n, n);
            for (var y = 0; y < n; y++)
                for (var x = 0; x < n; x++)
                {
                    var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f));
                    var a = Math.Clamp(n / 2f - d, 0f, 1f);
                    img.SetPixel(x, y, new Color(1, 1, 1, a));
                }
            _disc = Sprite.FromTexture(Texture.Create(img, "DialogDisc"), 1f);
            return _disc;
        }
    }

    /// <summary>A small icon image inside a parent, centred at an offset.</summary>
    public static Image Icon(string name, Transform parent, Vector2 pos, float side = 72)
    {
        var image = UI.Create<Image>(name, parent);
        image.RaycastTarget = false;
        image.Sprite = Disc;
        image.Color = UISkin.Hex("#E8D9BC");
        UISkin.Place(image.RectTransform!, new Vector2(0.5f, 0.5f), pos, new Vector2(side, side));
        image.GameObject.AddComponent<IconBox>().side = side;
        return image;
    }

    // ---- The main HUD's parts that dialogs point at ----

    /// <summary>Screen point of the main HUD element that counts an item: 1, 3, 11, 12, goods (0) or gift boxes (60000).</summary>
    public static Vector2 TargetPos(int kind) => PlayerHud.TargetPos(kind);

    public static void ShowRiseText(string text) => PlayerHud.ShowRiseText(text);

    public static void HideRiseText() => PlayerHud.HideRiseText();

    /// <summary>Runs a caller's action; a fault in it is logged and the dialog goes on closing.</summary>
    public static void Run(Action? action, string what)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, what); }
    }
}

/// <summary>The largest side an icon slot of a template lets its artwork take.</summary>
public sealed class IconBox : Component
{
    public float side = DialogArt.MaxIconSide;
}
