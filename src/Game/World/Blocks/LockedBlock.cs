using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Platform;

namespace Zorvat.World;

public enum LockedBlockState { Locked = 0, Unlocking = 1, Open = 2 }

/// <summary>The state of one block; the manager's table and the block share the same object.</summary>
public sealed class LockedBlockInfo
{
    public LockedBlockState state = LockedBlockState.Locked;
    /// <summary>Game-clock time at which unlocking started; far in the future until then.</summary>
    public DateTime unlockTime = DateTime.Now.AddYears(100);
}

/// <summary>
/// A locked rectangle of farm land: a cover over it, a sale board while it can be bought, and a claim on its
/// cells until it opens. Bought with materials, it unlocks under a progress HUD and then opens.
/// </summary>
public sealed class LockedBlock : Component
{
    public Vector2 pos;
    public Vector2 size = Vector2.One;
    /// <summary>The cover; its land and every sprite under it are tinted by state.</summary>
    public GameObject? block;
    public GameObject? board;
    public IsometricObject? isoObj;
    public Zone? zone;
    public LockedBlockInfo info = new();
    public bool canUnlock;
    public UIFollow? timeHUD;
    public ProgressHUD? progressHUD;

    protected override void Awake()
    {
        isoObj = GetComponent<IsometricObject>();
        LockedBlockMgr.Instance.AddBlock(this);
        UpdateZone();
    }

    protected override void OnDestroy()
    {
        if (zone == null) return;
        if (SceneMgr.HasInstance()) SceneMgr.Instance.RemoveZone(zone);
        if (LockedBlockMgr.HasInstance()) LockedBlockMgr.Instance.RemoveZone(zone);
    }

    public Vector2 GetIsoPosition() => isoObj != null ? isoObj.positionXY : pos;
    public Vector2 GetIsoSize() => isoObj != null ? isoObj.sizeXY : size;

    public void UpdateZone()
    {
        if (zone == null)
        {
            var (x, y) = Utils.RoundToInt(GetIsoPosition());
            var (w, h) = Utils.RoundToInt(GetIsoSize());
            zone = new Zone(new RectInt(x, y, w, h), GameObject);
        }
        if (info.state == LockedBlockState.Open)
        {
            SceneMgr.Instance.RemoveZone(zone);
            LockedBlockMgr.Instance.RemoveZone(zone);
        }
        else
        {
            SceneMgr.Instance.UpdateZone(zone);
            LockedBlockMgr.Instance.UpdateZone(zone);
        }
    }

    /// <summary>A locked block can be bought while the cell below or left of its origin lies outside other locked blocks.</summary>
    public void UpdateBoard()
    {
        if (info.state != LockedBlockState.Locked)
        {
            board?.SetActive(false);
            return;
        }
        var p = GetIsoPosition();
        var mgr = LockedBlockMgr.Instance;
        var below = mgr.HasZoneInPt(p - new Vector2(0, 1), this);
        var left = mgr.HasZoneInPt(p - new Vector2(1, 0), this);
        canUnlock = !(below && left);
        board?.SetActive(canUnlock);
    }

    public void UpdateState()
    {
        switch (info.state)
        {
            case LockedBlockState.Locked:
                Tint(new Color(1, 1, 1, 1));
                break;
            case LockedBlockState.Unlocking:
                Tint(new Color(1, 1, 1, 0.5f));
                // A block loaded unlocking gets its timer back, to be tapped and sped up.
                if (progressHUD == null || !progressHUD.Alive()) ShowProgress();
                break;
            case LockedBlockState.Open:
                block?.SetActive(false);
                Transform.Find("Trigger")?.GameObject.SetActive(false);
                Transform.Find("Obstacle")?.GameObject.SetActive(false);
                foreach (var t in GameObject.GetComponentsInChildren<Engine.UI.EventTrigger>(true)) t.Enabled = false;
                foreach (var c in GameObject.GetComponentsInChildren<UIObjectClick>(true)) c.Enabled = false;
                break;
        }
        UpdateZone();
        LockedBlockMgr.Instance.UpdateBoards();
    }

    private void Tint(Color c)
    {
        if (block == null) return;
        foreach (var r in block.GetComponentsInChildren<SpriteRenderer>(true)) r.Color = c;
        foreach (var r in block.GetComponentsInChildren<BlockCover>(true)) r.Color = c;
    }

    public void OnClick()
    {
        if (!InputMgr.Instance.CheckClick()) return;
        if (info.state == LockedBlockState.Locked && canUnlock)
        {
            AudioManager.Instance.PlayOfficalSound("Click_UI", false);
            var items = new Dictionary<int, (int need, int have)>();
            var mgr = LockedBlockMgr.Instance;
            var rows = ConfigMgr.Instance.unlocks.mDataList;
            if (mgr.UnlockedCount >= 0 && mgr.UnlockedCount < rows.Count)
            {
                var row = rows[mgr.UnlockedCount];
                if (row?.materials != null && row.materialNums != null && row.materials.Count > 0 && row.materials.Count == row.materialNums.Count)
                    for (var i = 0; i < row.materials.Count; i++)
                        items[row.materials[i]] = (row.materialNums[i], Warehouse.Instance.GetCount(row.materials[i]));
            }
            else
            {
                // Every row of the unlock table is spent: no price is known, so the block cannot be bought.
                Log.Error($"No unlock row for purchase {mgr.UnlockedCount}; the block at {GetIsoPosition()} stays locked.");
                return;
            }
            var lang = LanguageMgr.Instance;
            GUIMgr.Instance.InstantiateToPanels(GUIMgr.Instance.expendDialogTemplate, out var ui, null, false);
            var dialog = ui.GameObject.GetComponent<ExpendDialog>();
            if (dialog == null)
            {
                Log.Error("The spend dialog template has no ExpendDialog.");
                return;
            }
            dialog.onYes = Unlock;
            dialog.Init(lang.GetLocalText("农场扩建"), lang.GetLocalText("扩建所需材料不足，是否补足材料扩建？"), lang.GetLocalText("扩建"), items, false);
        }
        if (timeHUD?.UI != null && progressHUD != null) progressHUD.ShowDetails();
    }

    public void Unlock()
    {
        // The dialog answers once; a second answer for a block already bought must not buy it again.
        if (info.state != LockedBlockState.Locked) return;
        var mgr = LockedBlockMgr.Instance;
        mgr.UnlockedCount += 1;
        info.state = LockedBlockState.Unlocking;
        info.unlockTime = TimerMgr.Instance.Now();
        ShowProgress();
        UpdateState();
        TovanSDK.SendStreamEvent("UnlockBlock", mgr.UnlockedCount.ToString(System.Globalization.CultureInfo.InvariantCulture), false);
        TovanSDK.showTestToast("地块扩建日志发送");
    }

    public void ShowProgress()
    {
        if (timeHUD == null) return;
        GUIMgr.Instance.InstantiateToHUDs(GUIMgr.Instance.progressHUDTemplate, out var ui);
        timeHUD.UI = ui;
        progressHUD = ui.GameObject.GetComponent<ProgressHUD>();
        if (progressHUD == null)
        {
            Log.Error("The progress HUD template has no ProgressHUD.");
            return;
        }
        WorldHuds.Instance.Add(progressHUD);
        progressHUD.Init(LanguageMgr.Instance.GetLocalText("扩建"), "解锁完成", info.unlockTime, UnlockTime, timeHUD,
            Open, () => info.unlockTime = info.unlockTime.AddSeconds(-600), 0, TovanSDKExtention.ADPosition.UnlockBlockSpeedUp, false, false);
        // The unlock goes on through tutorial steps (Update opens it on the game clock), so its timer does too.
        progressHUD.heldInTutorial = false;
    }

    public void HideProgress()
    {
        if (timeHUD?.UI == null) return;
        if (progressHUD != null && progressHUD.isAccelerating) return;
        if (info.state == LockedBlockState.Unlocking) return;
        Log.Info($"Block progress closed in state {info.state}.");
        progressHUD?.Close();
        if (progressHUD != null) WorldHuds.Instance.Remove(progressHUD);
        progressHUD = null;
    }

    public void Open()
    {
        if (info.state == LockedBlockState.Open) return;
        info.state = LockedBlockState.Open;
        HideProgress();
        UpdateState();
    }

    public static float UnlockTime => ConfigMgr.Instance.GetConstantFloat("UnlockTime", 900);

    protected override void Update()
    {
        if (info.state != LockedBlockState.Unlocking) return;
        if ((TimerMgr.Instance.Now() - info.unlockTime).TotalSeconds >= UnlockTime) Open();
    }
}
