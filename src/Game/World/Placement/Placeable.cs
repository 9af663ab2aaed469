using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>
/// A building the player places: a shelf, checkstand or decoration in the market, a plot, workshop or
/// streetscape on the farm. Lifting it with its edit buttons and what OK, cancel, rotate, sell and pack do
/// are told here once; each kind says what it costs, what its sale and packing do, and what stands in their way.
/// </summary>
public abstract class Placeable : Component
{
    public const string SellMessage = "出售[{0}]可获得{1}，是否出售？";
    public const string PackMessage = "是否将[{0}]移入保管箱？";
    public const string PackTitle = "移入到保管箱";

    public int id;
    public IsometricObject? isoObj;
    public UIFollow? clickUpUI, editorHUD;
    public UIObjectClick? click;
    /// <summary>Bought and not yet confirmed with OK.</summary>
    public bool isNew;
    /// <summary>Taken out of the storage box and not yet confirmed with OK.</summary>
    public bool isRenew;
    /// <summary>Its manager's count, told when OK settles a bought or unpacked one.</summary>
    public Action<Placeable>? onSettled;

    private Portable? _portable;

    public Portable? portable => _portable.Alive() ? _portable : _portable = GetComponent<Portable>();

    public virtual bool Flip
    {
        get => portable?.Flip ?? false;
        set
        {
            if (portable != null) portable.Flip = value;
        }
    }

    /// <summary>Bought, unpacked or moved and not yet confirmed: such a building does no work.</summary>
    public bool IsBeingPlaced => isNew || isRenew || portable is { IsLifted: true };

    /// <summary>Market buildings switch the interior's modes (customers and cashiers away); farm ones do not.</summary>
    protected bool Indoor => portable?.indoor ?? false;

    // ---- Waking ----

    /// <summary>
    /// What every kind does as it wakes: finds its iso object, ties its long-press ring to its click and looks up its
    /// row, logged as "Shelf 12 has no row in <paramref name="table"/>" (the kind's own name) when missing.
    /// </summary>
    protected TRow? Wake<TRow>(Dictionary<string, TRow> rows, string table) where TRow : class
    {
        isoObj = GetComponent<IsometricObject>();
        TieClickUp();
        if (!HasRow) return null;
        var row = rows.ById(id);
        if (row == null) Log.Error($"{GetType().Name} {id} has no row in {table}.");
        return row;
    }

    /// <summary>False for a bare copy that has no id yet: it looks up no row.</summary>
    protected virtual bool HasRow => true;

    // ---- Map ----

    protected IsometricObject? Iso => isoObj.Alive() ? isoObj : isoObj = GetComponent<IsometricObject>();

    public Vector2 GetIsoPosition() => Iso?.positionXY ?? Vector2.Zero;

    public Vector2 GetIsoSize() => Iso?.sizeXY ?? Vector2.One;

    public RectF GetIsoRegion()
    {
        var p = GetIsoPosition();
        var s = GetIsoSize();
        return new RectF(p.X, p.Y, s.X, s.Y);
    }

    public virtual void SetIsoPosition(Vector2 position)
    {
        var iso = Iso;
        if (iso != null) iso.position = new Vector3(position, iso.positionZ);
    }

    // ---- What each kind says ----

    /// <summary>Takes the price of a bought one; false (nothing taken, the shortage offered) leaves it lifted.</summary>
    protected abstract bool Buy();

    /// <summary>Takes the stored unit of an unpacked one (and whatever else it costs); false leaves it lifted.</summary>
    protected abstract bool Renew();

    /// <summary>Takes a bought or unpacked one that is given up off the map.</summary>
    protected abstract void Drop();

    protected abstract void Sell();

    protected abstract void Pack();

    /// <summary>Its row of the kind's table; null when the table lacks it.</summary>
    protected abstract Configs.CatalogueRow? Row { get; }

    protected string? NameKey => Row?.name;

    protected abstract string SellTitle { get; }

    protected (IList<int>? ids, IList<int>? nums) RecycleRewards => (Row?.recycleRewards, Row?.recycleRewardNums);

    /// <summary>False for the farm plot, whose OK plays its sound only once the building may stand where it is.</summary>
    protected virtual bool OkSoundFirst => true;

    /// <summary>After OK has settled it; <paramref name="bought"/> or <paramref name="unpacked"/> tell how it came.</summary>
    protected virtual void Settled(bool bought, bool unpacked) { }

    /// <summary>A settled one put back by cancel.</summary>
    protected virtual void Cancelled() { }

    /// <summary>Just before it is lifted.</summary>
    protected virtual void BeforeLift() { }

    /// <summary>Lifts it for an edit of a placed one, from a tap in a decoration mode or a hold outside them.</summary>
    protected virtual void LiftToEdit(bool temp, bool byTap) => Lift(temp, true);

    /// <summary>What stands in the way of a sale (<paramref name="sell"/>) or packing: a message instead of <paramref name="next"/>.</summary>
    protected virtual void BeforeSellOrPack(bool sell, Action next) => next();

    // ---- Taps ----

    /// <summary>A tap on its click detector; one the input hub doesn't count as a click is dropped.</summary>
    public virtual void OnClick()
    {
        if (!InputMgr.Instance.CheckClick()) return;
        DoClick();
    }

    /// <summary>A counted tap; outside the decoration modes a kind without its own work does nothing.</summary>
    public virtual void DoClick() => EditTap();

    public virtual void OnLongClick() => EditHold();

    /// <summary>
    /// The tap every kind shares: nothing while a building is being placed; in a decoration mode it lifts
    /// this one. True when the tap is taken here.
    /// </summary>
    protected bool EditTap()
    {
        var gm = GameMgr.Instance;
        if (gm.IsInBuildMode) return true;
        if (!gm.IsInDecorationMode) return false;
        WorldHuds.Instance.HideAll();
        LiftToEdit(gm.IsInTempDecorationMode, true);
        return true;
    }

    /// <summary>Lifts it to be moved off a checkstand's queue, in whichever mode the market is.</summary>
    public void LiftToMend()
    {
        if (!EditHold()) EditTap();
    }

    /// <summary>A hold outside the decoration modes lifts it in the temporary one.</summary>
    protected bool EditHold()
    {
        if (GameMgr.Instance.IsInDecorationMode) return false;
        LiftToEdit(true, false);
        Sound("Take_Buildings");
        return true;
    }

    // ---- Editing ----

    /// <summary>Lifts it with its edit buttons; sell and pack only when <paramref name="sellable"/>.</summary>
    protected void Lift(bool temp, bool sellable)
    {
        if (temp) GameMgr.Instance.SwitchToTempDecorationMode(Indoor);
        BeforeLift();
        if (portable == null || editorHUD == null) return;
        portable.PickUp(editorHUD, GetIsoPosition(), id);
        portable.hud?.Wire(OnOkButtonClick, OnCancelButtonClick, OnRotateButtonClick, OnSellButtonClick, OnPackButtonClick, sellable);
    }

    /// <summary>Lifts it with its edit buttons; one just bought or unpacked (<paramref name="isNew"/>) can't be sold or packed.</summary>
    public void ShowEditorHUD(bool temp, bool isNew) => Lift(temp, !isNew);

    /// <summary>A bought or unpacked one, lifted with its edit buttons and neither sold nor packed before its OK.</summary>
    public void LiftToPlace() => Lift(true, false);

    /// <summary>Where it may stand, and with its price taken in one step, it settles; otherwise nothing happens.</summary>
    public void OnOkButtonClick()
    {
        if (OkSoundFirst) Sound("Click_UI");
        if (portable == null) return;
        if (!portable.CanDropHere())
        {
            // Free cells that would close a checkstand or shut a shelf off: say so, and it stays lifted.
            if (portable.RefusalText() is { } why) GUIMgr.Instance.ShowMsgBox(Text(why), Text("无法放置"));
            return;
        }
        if (!OkSoundFirst) Sound("Click_UI");
        if (isNew && !Buy()) return;
        if (isRenew && !Renew()) return;
        var (bought, unpacked) = (isNew, isRenew);
        portable.PutDown(false);
        isNew = isRenew = false;
        if (bought || unpacked) onSettled?.Invoke(this);
        Settled(bought, unpacked);
        GameMgr.Instance.ExitTempDecorationMode(Indoor);
    }

    public void OnCancelButtonClick()
    {
        Sound("Click_UI");
        portable?.PutToOriginPos();
        if (isNew || isRenew) CheckCancel();
        else Cancelled();
        GameMgr.Instance.ExitTempDecorationMode(Indoor);
    }

    /// <summary>One still being placed after a purchase or an unpacking leaves when its placement is interrupted.</summary>
    public void CheckCancel()
    {
        if (isNew || isRenew) Drop();
    }

    public void OnRotateButtonClick()
    {
        Sound("Click_UI");
        Flip = !Flip;
    }

    public void OnSellButtonClick()
    {
        Sound("Click_UI");
        BeforeSellOrPack(true, () =>
        {
            var (ids, nums) = RecycleRewards;
            var message = string.Format(CultureInfo.InvariantCulture, Text(SellMessage), Text(NameKey), RewardList(ids, nums));
            Confirm(message, Text(SellTitle), Sell);
        });
    }

    public void OnPackButtonClick()
    {
        Sound("Click_UI");
        BeforeSellOrPack(false, () =>
            Confirm(string.Format(CultureInfo.InvariantCulture, Text(PackMessage), Text(NameKey)), Text(PackTitle), Pack));
    }

    /// <summary>Yes puts it back where it was lifted from, then does the deed and ends the edit; no leaves it lifted.</summary>
    private void Confirm(string message, string title, Action deed)
    {
        var box = GUIMgr.Instance.ShowMsgBox(message, title, false, false, false, false);
        box.onYes = () =>
        {
            portable?.PutToOriginPos();
            deed();
            GameMgr.Instance.ExitTempDecorationMode(Indoor);
        };
    }

    // ---- Visibility ----

    private SpriteRenderer[]? _sprites;

    /// <summary>Its pictures, found once; a kind whose pictures come and go finds them each time.</summary>
    protected virtual SpriteRenderer[] Sprites => _sprites ??= GameObject.GetComponentsInChildren<SpriteRenderer>(true).ToArray();

    public void Hide() => ShowSprites(false);

    public void Show() => ShowSprites(true);

    private void ShowSprites(bool on)
    {
        foreach (var r in Sprites)
            if (r.Alive()) r.Enabled = on;
    }

    // ---- HUDs ----

    /// <summary>The long-press ring over it, put up while its click detector is held.</summary>
    protected void TieClickUp()
    {
        if (click != null) click.ringAt = clickUpUI;
    }

    /// <summary>Sends the HUD copy at an anchor back to its pool and clears the anchor.</summary>
    public static void Release(UIFollow? at)
    {
        if (at?.UI == null) return;
        if (GUIMgr.HasInstance() && at.UI.GameObject.Alive()) GUIMgr.Instance.Destroy(at.UI.GameObject);
        at.UI = null;
    }

    // ---- Shared small steps ----

    public static void Sound(string name) => AudioManager.Instance.PlayOfficalSound(name, false);

    public static string Text(string? key) => LanguageMgr.Instance.GetLocalText(key);

    /// <summary>"3个金币, 1个钉子": the rewards a sale pays, named from the products or consumptions table; empty when the lists don't pair up.</summary>
    public static string RewardList(IList<int>? ids, IList<int>? nums)
    {
        if (ids == null || nums == null || ids.Count == 0 || ids.Count != nums.Count) return "";
        var cfg = ConfigMgr.Instance;
        var parts = new List<string>();
        for (var i = 0; i < ids.Count; i++)
        {
            var name = cfg.products.mDataMap.ById(ids[i])?.name ?? cfg.consumptions.mDataMap.ById(ids[i])?.name;
            if (name == null) continue;
            parts.Add(string.Format(CultureInfo.InvariantCulture, Text("{0}个{1}"), nums[i], Text(name)));
        }
        return string.Join(", ", parts);
    }
}
