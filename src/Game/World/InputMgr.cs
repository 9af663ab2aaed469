using System.Numerics;
using Zorvat.Engine;
using Zorvat.Engine.Input;
using Zorvat.Engine.UI;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>
/// The touch hub of the map. Gestures from the recognizer on its object pan the camera (with a glide after
/// release) and pinch-zoom it; a press that starts on the UI never moves the map. Map objects get taps
/// through the "Trigger" raycaster and take at most one world click per frame (<see cref="CheckClick"/>).
/// Raises <see cref="onTap"/> for a tap on empty map, <see cref="onQuit"/> for the back key (Escape) and
/// the window's close request, and <see cref="onHome"/> for the home key.
/// </summary>
public sealed class InputMgr : Singleton<InputMgr>
{
    public const float GlideSeconds = 0.5f;

    /// <summary>While set, drags and pinches do nothing.</summary>
    public bool disable;
    public bool CanLongClick = true;
    public bool IsDragging;
    public bool IsPinching;

    /// <summary>A tap landed on nothing: no UI element and no map object.</summary>
    public event Action? onTap;
    public event Action? onHome;
    /// <summary>Raised by the back key and by a request to close the window.</summary>
    public event Action? onQuit;

    public bool disableOriginValue;
    public Vector2 lastDeltaMove;
    private Tween? _glide;
    public Vector3 beginPos;
    public float oldGap;
    public int lastClickTick = int.MinValue;

    private bool _setUp;
    private bool _closeWasRequested;
    private GestureRecognizer? _gestures;
    private readonly List<RaycastResult> _hits = new();

    /// <summary>Same flag as <see cref="disable"/>, under the name older callers use.</summary>
    public bool disabled { get => disable; set => disable = value; }

    public GestureRecognizer? Gestures => _gestures;

    private void OnCreateInstance() => SetUp();

    protected override void Awake() => SetUp();

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        var es = EventSystem.Current;
        if (es != null) es.PixelDragThreshold = 10;
        _gestures = GameObject.GetComponent<GestureRecognizer>() ?? GameObject.AddComponent<GestureRecognizer>();
        _gestures.SendMessages = true;
        if (GameObject.GetComponent<Physics2DRaycaster>() == null)
            GameObject.AddComponent<Physics2DRaycaster>().EventMask = 1 << Layers.Trigger;
        disableOriginValue = disable;

        InputState.BackPressed -= RaiseQuit;
        InputState.BackPressed += RaiseQuit;
    }

    protected override void Update()
    {
        var host = EngineHost.Current;
        if (host == null) return;
        // The window keeps reporting the request once made; only its start counts as a quit input.
        var requested = host.Window.CloseRequested;
        if (requested && !_closeWasRequested) RaiseQuit();
        _closeWasRequested = requested;
        if (InputState.GetKeyDown(Key.Home) && InputState.KeyboardOwner == null) Raise(onHome, "Home input");
    }

    protected override void OnDestroy()
    {
        InputState.BackPressed -= RaiseQuit;
        _glide?.Kill();
        _glide = null;
    }

    public void RaiseQuit() => Raise(onQuit, "Quit input");

    private static void Raise(Action? handlers, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, what); }
        }
    }

    // ---- Clicks ----

    /// <summary>True for the first world click of a frame, which it takes; false for every later one.</summary>
    public bool CheckClick()
    {
        var frame = Time.FrameCount;
        if (lastClickTick == frame) return false;
        lastClickTick = frame;
        return true;
    }

    /// <summary>No world click was taken in this frame yet; takes none.</summary>
    public bool IsClickCheckingOK() => lastClickTick != Time.FrameCount;

    /// <summary>Anything of the UI or of the map's tap targets lies under the screen point.</summary>
    public bool IsPointerOverUIObject(Vector2 position)
    {
        var es = EventSystem.Current;
        if (es == null) return false;
        es.RaycastAll(position, _hits);
        return _hits.Count > 0;
    }

    // ---- Gesture handlers ----

    public void OnFingerDown(FingerEvent e)
    {
        disable = UIChecker.IsPointerOverUIObject(e.Finger, e.Position) || disableOriginValue;
        // A finger on the map catches a gliding map at once.
        if (!disable) KillGlide();
    }

    public void OnFingerUp(FingerEvent e) => disable = disableOriginValue;

    public void OnTap(TapGesture gesture)
    {
        if (!IsPointerOverUIObject(gesture.Position)) Raise(onTap, "Tap on the map");
    }

    public void OnDrag(DragGesture gesture)
    {
        if (disable) return;
        switch (gesture.Phase)
        {
            case ContinuousGesturePhase.Started when gesture.FingerCount == 1:
                IsDragging = true;
                lastDeltaMove = Vector2.Zero;
                break;
            case ContinuousGesturePhase.Updated when gesture.FingerCount != 1:
                IsDragging = false;
                break;
            case ContinuousGesturePhase.Updated when IsDragging && !IsPinching:
                KillGlide();
                // The map follows the finger; screen y of the gesture runs down, the camera's pixels up.
                var pan = new Vector2(-gesture.DeltaMove.X, gesture.DeltaMove.Y);
                if (CameraMgr.HasInstance()) CameraMgr.Instance.CameraMove(pan);
                lastDeltaMove = pan;
                break;
            case ContinuousGesturePhase.Ended or ContinuousGesturePhase.None when IsDragging:
                IsDragging = false;
                StartGlide();
                break;
        }
    }

    private void KillGlide()
    {
        _glide?.Kill();
        _glide = null;
    }

    private void StartGlide()
    {
        KillGlide();
        _glide = Tween.To(() => lastDeltaMove, v => lastDeltaMove = v, Vector2.Zero, GlideSeconds)
            .SetEase(Ease.OutQuad)
            .SetLink(this)
            .OnUpdate(() =>
            {
                if (CameraMgr.HasInstance()) CameraMgr.Instance.CameraMove(lastDeltaMove);
            });
    }

    public void OnPinch(PinchGesture gesture)
    {
        if (disable) return;
        var cam = CameraMgr.HasInstance() ? CameraMgr.Instance : null;
        var wasPinching = IsPinching;
        switch (gesture.Phase)
        {
            case ContinuousGesturePhase.Started:
                IsDragging = false;
                IsPinching = true;
                KillGlide();
                beginPos = cam != null ? new Vector3(cam.GetPos(), 0) : Vector3.Zero;
                oldGap = gesture.Gap;
                break;
            case ContinuousGesturePhase.Updated:
                if (oldGap > 0 && gesture.Gap > 0)
                {
                    // The wheel has no two fingers to pinch between: it zooms about the cursor, as a desktop
                    // player expects, keeping the point under it in place.
                    if (gesture.FromWheel) cam?.CameraZoom(gesture.Gap / oldGap, gesture.Position);
                    else cam?.CameraZoom(gesture.Gap / oldGap);
                }
                oldGap = gesture.Gap;
                break;
            default:
                IsPinching = false;
                break;
        }
        // A two-finger pinch zooms about the screen centre: the camera stays where the pinch began.
        var endedIdle = gesture.Phase is ContinuousGesturePhase.Ended or ContinuousGesturePhase.None && !wasPinching;
        if (!gesture.FromWheel && !endedIdle) cam?.PutAt(beginPos);
    }
}
