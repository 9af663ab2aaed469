using System.Collections;
using System.Globalization;
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;
using Zorvat.World;

namespace Zorvat.Supermarket;

/// <summary>
/// The floating notice over a checkstand or shelf that the way check closed. Told why, it stays for as long as
/// the owner is closed, says what is in the way, and a tap on it lifts that piece (or the owner) to be moved;
/// without a reason it fades after a few seconds.
/// </summary>
public sealed class ClosedHint : Component, IPointerClickHandler
{
    public const float HoldSeconds = 3f;
    public const float FadeSeconds = 1f;

    public Image? info;
    public Text? infoText;
    public UIFollow? follow;
    public UIFollow? myFollow;
    public Color textColor = UISkin.TextBrown;
    public Routine? seq;
    /// <summary>What a tap on the hint lifts: the piece in the way, or the owner; none for a plain closed hint.</summary>
    public Placeable? blocker;
    private Component? _owner;

    protected override void Awake()
    {
        if (infoText != null) textColor = infoText.Color;
    }

    /// <summary>Binds the hint to a checkstand or a shelf (any other owner is ignored).</summary>
    public void Init(Component owner)
    {
        _owner = owner;
        blocker = null;
        if (info != null) info.RaycastTarget = false;
        switch (owner)
        {
            case Checkstand c:
                follow = c.editorHUD;
                SetText("无法结账\n收银台被堵住");
                break;
            case Shelf s:
                follow = s.editorHUD;
                SetText("无法出售\n前方被堵住");
                break;
        }
    }

    /// <summary>
    /// Says why the owner is closed (<paramref name="textKey"/>, whose {0} names <paramref name="piece"/>) and
    /// keeps the hint up; a tap lifts <paramref name="piece"/>. A null piece goes back to the plain hint.
    /// </summary>
    public void SetBlocker(Placeable? piece, string? textKey)
    {
        if (!piece.Alive() || textKey == null)
        {
            if (blocker != null && _owner != null) Init(_owner);
            return;
        }
        blocker = piece;
        if (info != null) info.RaycastTarget = true;
        if (infoText != null)
            infoText.Value = string.Format(CultureInfo.InvariantCulture, LanguageMgr.Instance.GetLocalText(textKey), piece!.DisplayName);
        // A hint already fading stays up from now on.
        if (seq != null)
        {
            StopCoroutine(seq);
            seq = null;
            Paint(1f);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var piece = blocker;
        if (!piece.Alive() || !InputMgr.Instance.CheckClick()) return;
        HideHint();
        piece!.LiftToMend();
    }

    private void SetText(string key)
    {
        if (infoText != null) infoText.Value = LanguageMgr.Instance.GetLocalText(key);
    }

    /// <summary>Shows the hint over <paramref name="followPoint"/> for <see cref="HoldSeconds"/>, then fades it out.</summary>
    public void ShowHint(UIFollow? followPoint)
    {
        followPoint ??= follow;
        if (!myFollow.Alive() && followPoint.Alive())
        {
            var point = GameObject.Instantiate(followPoint!.GameObject, followPoint.Transform.Parent);
            point.Name = "ClosedInfoPoint";
            myFollow = point.GetComponent<UIFollow>();
            if (myFollow != null)
            {
                myFollow.UI = (RectTransform)Transform;
                myFollow.canZoom = true;
            }
        }
        if (seq != null) StopCoroutine(seq);
        seq = null;
        GameObject.SetActive(true);
        Paint(1f);
        // Told why, the hint stays until the owner opens, so the player can tap it.
        if (!blocker.Alive()) seq = StartCoroutine(Fade());
    }

    public void HideHint()
    {
        if (seq != null) StopCoroutine(seq);
        seq = null;
        GameObject.SetActive(false);
    }

    /// <summary>The owner has gone: the hint and its follow point go back.</summary>
    public void Release()
    {
        HideHint();
        if (myFollow.Alive()) GameObject.Destroy(myFollow!.GameObject);
        myFollow = null;
        if (GUIMgr.HasInstance() && PoolMgr.IsSpawned(GameObject)) GUIMgr.Instance.Destroy(GameObject);
    }

    private void Paint(float alpha)
    {
        if (info != null) info.Color = new Color(1, 1, 1, alpha);
        if (infoText != null) infoText.Color = textColor with { A = textColor.A * alpha };
    }

    private IEnumerator Fade()
    {
        yield return new WaitForSeconds(HoldSeconds);
        var t = 0f;
        while (t < FadeSeconds)
        {
            t += Time.DeltaTime;
            Paint(1f - Math.Clamp(t / FadeSeconds, 0f, 1f));
            yield return null;
        }
        seq = null;
        GameObject.SetActive(false);
    }

    public static GameObject Build()
    {
        var bg = UISkin.Sliced("ClosedHint", null, "panel_frame", Color.White);
        var rt = bg.RectTransform!;
        // Room for three lines of why and what to do; a longer translation shrinks to fit.
        rt.SizeDelta = new Vector2(300, 110);
        rt.Pivot = new Vector2(0.5f, 0);
        bg.RaycastTarget = false;
        var text = UISkin.Label("Text", bg.Transform, "", 22, UISkin.ErrorRed, TextAnchor.MiddleCenter, true);
        text.RectTransform!.Stretch();
        UISkin.Fill(text.RectTransform, 10, 6, 10, 6);
        text.ShrinkToFit = true;
        var hint = bg.GameObject.AddComponent<ClosedHint>();
        hint.info = bg;
        hint.infoText = text;
        return bg.GameObject;
    }
}
