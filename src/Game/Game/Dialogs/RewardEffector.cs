using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.GameFlow;

/// <summary>
/// Shows a gain: one small icon with its amount per granted item kind flies from a screen point to the main
/// HUD element that counts it, the icons of one call 0.25 seconds apart by the wall clock. The items are
/// already in the warehouse; nothing here grants.
/// </summary>
public sealed class RewardEffector : Singleton<RewardEffector>
{
    public const double Spacing = 0.25;

    public readonly List<RewardEffectEmitter> emitters = new();

    /// <summary>Queues one icon per shown item, flying from <paramref name="pos"/>; goods also move the warehouse gauge.</summary>
    public void Spawn(Dictionary<int, int> items, Vector2 pos, int used, int newUsed)
    {
        var emitter = new RewardEffectEmitter { startTime = Now() };
        var goods = false;
        foreach (var (id, num) in items)
        {
            var kind = wantShow(id);
            if (kind == 0) continue;
            goods |= kind == 2;
            emitter.items.Add(new RewardEffectItem { id = id, num = num, pos = pos });
        }
        emitters.Add(emitter);
        if (goods) PlayerHud.OnGoodsArriving(used, newUsed);
    }

    /// <summary>0 not shown, 1 a counter of the main HUD, 2 goods (the warehouse gauge).</summary>
    public static int wantShow(int id)
    {
        if (id is ItemId.Exp or ItemId.Env or ItemId.Coin or ItemId.Bill) return 1;
        if (IdCategory.IsMaterial(id) || IdCategory.IsProduct(id)) return 2;
        if (IdCategory.IsGiftBox(id)) return 1;
        return 0;
    }

    protected override void Update()
    {
        emitters.RemoveAll(e => e.IsDone());
        if (emitters.Count == 0) return;
        var now = Now();
        foreach (var e in emitters)
            for (var k = 0; k < e.items.Count; k++)
            {
                var item = e.items[k];
                if (item.effect != null || now <= e.startTime.AddSeconds(Spacing * k)) continue;
                GUIMgr.Instance.InstantiateToEffects(GUIMgr.Instance.rewardEffectTemplate, out var ui);
                var effect = ui.GameObject.GetComponent<RewardEffect>();
                if (effect == null)
                {
                    Log.Error("RewardEffector: the flying-icon template has no RewardEffect.");
                    GUIMgr.Instance.Destroy(ui.GameObject);
                    item.launchedWithoutIcon = true;
                    continue;
                }
                effect.Init(item.id, item.num, item.pos);
                item.effect = effect;
            }
    }

    private static DateTime Now() => EngineHost.Require().Clock.LocalNow;
}

/// <summary>One <see cref="RewardEffector.Spawn"/> call: its start and its items.</summary>
public sealed class RewardEffectEmitter
{
    public DateTime startTime;
    public readonly List<RewardEffectItem> items = new();

    public bool IsDone() => items.TrueForAll(i => i.effect != null || i.launchedWithoutIcon);
}

public sealed class RewardEffectItem
{
    public int id;
    public int num;
    public Vector2 pos;
    public RewardEffect? effect;
    /// <summary>Its turn came but the template could not make an icon; it counts as launched.</summary>
    public bool launchedWithoutIcon;
}

/// <summary>One flying icon: 1.5 seconds from its start point to the counter, then back to the pool.</summary>
public sealed class RewardEffect : Component
{
    public const float FlightSeconds = 1.5f;

    public Image icon = null!;
    public Text num = null!;
    public EaseCurve easeSpeedLine = EaseCurve.Linear();
    public Vector3 orginPos;
    public Vector3 targetPos;
    public RectTransform rt = null!;

    private Tween? _flight;

    protected override void Awake() => rt = (RectTransform)Transform;

    public void Init(int id, int num, Vector2 pos)
    {
        DialogArt.SetItemIcon(icon, id);
        var amount = DialogArt.Num(num);
        orginPos = new Vector3(pos.X, pos.Y, 0);
        Vector2 target;
        if (IdCategory.IsMaterial(id) || IdCategory.IsProduct(id))
        {
            amount = "x" + amount;
            target = DialogArt.TargetPos(0);
        }
        else if (IdCategory.IsGiftBox(id))
        {
            target = DialogArt.TargetPos(60000);
        }
        else
        {
            amount = "+" + amount;
            target = DialogArt.TargetPos(id);
        }
        this.num.Value = amount;
        targetPos = new Vector3(target.X, target.Y, 0);

        _flight?.Kill();
        Transform.Position = orginPos;
        _flight = Tween.To(() => Transform.Position, p => Transform.Position = p, targetPos, FlightSeconds)
            .SetEase(easeSpeedLine)
            .SetTarget(Transform)
            .OnComplete(Land);
    }

    private void Land()
    {
        _flight = null;
        if (GameObject.ActiveSelf) GUIMgr.Instance.Destroy(GameObject);
    }

    public static GameObject Build()
    {
        var root = UI.Create("RewardEffect");
        ((RectTransform)root.Transform).SizeDelta = new Vector2(90, 90);
        var e = root.AddComponent<RewardEffect>();
        e.icon = DialogArt.Icon("Icon", root.Transform, Vector2.Zero, 72);
        e.num = UISkin.Label("Num", root.Transform, "", UISkin.BodySize, Color.White, TextAnchor.MiddleLeft, true);
        UISkin.Place(e.num.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(70, -18), new Vector2(120, 40));
        return root;
    }
}
