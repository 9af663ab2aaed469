using System.Numerics;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.World;

/// <summary>
/// The orthographic camera over the map: keeps the view inside the world rectangle, applies the pans and
/// zooms that touch input asks for, runs timed moves to a map point, converts pixels to iso cells, and
/// late in each frame drives the map's draw-order pass when the map does not sort itself.
/// Screen pixels here have their origin at the bottom left.
/// </summary>
public sealed class CameraMgr : Singleton<CameraMgr>
{
    public float minScale = 4;
    public float maxScale = 16;
    public float left, right, top, bottom;
    public IsometricWorld? isoWorld;
    public Camera? theCamera;
    public Vector3 move;
    public float scale;
    public Vector3 screenMove;
    public Vector3 screenMoveTarget;
    public float moveSize;
    public float moveSizeTarget;
    public float cameraSizeOrigin = 5;
    public float lastCameraMoveTime = float.MinValue;
    public float cameraMoveTime = 0.3f;
    public float lastScreenMoveMagnitude = float.MaxValue;
    public float lastMoveSize = float.MaxValue;

    private bool _setUp;
    private Vector2? _zoomAnchor;

    private void OnCreateInstance() => SetUp();

    protected override void Awake() => SetUp();

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        var tagged = new List<Camera>();
        foreach (var c in GameObject.FindObjectsOfType<Camera>())
            if (c.GameObject.CompareTag("MainCamera")) tagged.Add(c);
        // An untagged scene camera is still the map's camera when it is the only one there is.
        theCamera = tagged.Count == 1 ? tagged[0] : tagged.Count == 0 ? Camera.Main : null;
        if (tagged.Count > 1) Log.Error("More than one camera is tagged MainCamera; the map has no camera.");
        if (theCamera != null) cameraSizeOrigin = theCamera.OrthographicSize;
        isoWorld = GameObject.FindObjectOfType<IsometricWorld>();
    }

    private Camera? Cam
    {
        get
        {
            if (theCamera.Alive()) return theCamera;
            // Made before the scene had a camera: take the one that exists now.
            theCamera = Camera.Main;
            return theCamera;
        }
    }

    private IsometricWorld? World
    {
        get
        {
            if (!isoWorld.Alive()) isoWorld = GameObject.FindObjectOfType<IsometricWorld>();
            return isoWorld;
        }
    }

    public void Init(float maxZoomScale, float minZoomScale, RectF region, float cameraSize, Vector2 cameraPos)
    {
        SetUp();
        maxScale = maxZoomScale;
        minScale = minZoomScale;
        left = region.XMin;
        right = region.XMax;
        top = region.YMax;
        bottom = region.YMin;
        var cam = Cam;
        if (cam == null)
        {
            cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.GameObject.Tag = "MainCamera";
            theCamera = cam;
            cameraSizeOrigin = cam.OrthographicSize;
        }
        cam.OrthographicSize = cameraSize;
        cam.Transform.Position = new Vector3(cameraPos, 0);
        // Nothing of the map lies where the camera can never look.
        if (World is { } world) world.MapBounds = region;
    }

    // ---- Reads ----

    private float PixelWidth => Cam?.PixelWidth ?? 1;
    private float PixelHeight => Math.Max(1, Cam?.PixelHeight ?? 1);
    private float Aspect => PixelWidth / PixelHeight;
    /// <summary>The view's width over its height.</summary>
    public float ViewAspect => Aspect;

    public float screenLeft => left + Aspect * GetSize();
    public float screenRight => right - Aspect * GetSize();
    public float screenTop => top - GetSize();
    public float screenBottom => bottom + GetSize();

    public float GetSize() => Cam?.OrthographicSize ?? 0;

    public Vector2 GetPos()
    {
        var p = Cam?.Transform.Position ?? Vector3.Zero;
        return new Vector2(p.X, p.Y);
    }

    public float factor() => 2 * GetSize() / PixelHeight;

    public float GetCameraScale()
    {
        var s = GetSize();
        return s > 0 ? cameraSizeOrigin / s : 1f;
    }

    /// <summary>The camera's zoom relative to the scene's own setting; world HUDs scale by it.</summary>
    public float Scale => GetCameraScale();

    // ---- Requests ----

    /// <summary>Pans by a movement in screen pixels (y up); less than one pixel on both axes is ignored.</summary>
    public void CameraMove(Vector2 m)
    {
        if (MathF.Abs(m.X) < 1 && MathF.Abs(m.Y) < 1) return;
        move = new Vector3(m.X, m.Y, 0) * factor();
    }

    /// <summary>Zooms by a factor: the new size is the old one divided by it.</summary>
    public void CameraZoom(float scale)
    {
        this.scale = scale;
        _zoomAnchor = null;
    }

    /// <summary>Zooms by a factor about a screen point (pixels, origin top left, as gestures give them).</summary>
    public void CameraZoom(float scale, Vector2 anchor)
    {
        this.scale = scale;
        _zoomAnchor = anchor;
    }

    /// <summary>Puts the camera centre on a scene-plane point at once; the clamp into the world follows late in the frame.</summary>
    public void PutAt(Vector3 pos)
    {
        var cam = Cam;
        if (cam != null) cam.Transform.Position = pos with { Z = 0 };
    }

    /// <summary>The camera centre pushed inside the limits that keep the view in the world rectangle.</summary>
    public Vector3 Adjust(Vector3 pos)
    {
        float lo = screenLeft, hi = screenRight;
        // A view wider than the rectangle stays on the rectangle's middle.
        var x = lo <= hi ? Math.Clamp(pos.X, lo, hi) : (left + right) / 2;
        lo = screenBottom; hi = screenTop;
        var y = lo <= hi ? Math.Clamp(pos.Y, lo, hi) : (bottom + top) / 2;
        return new Vector3(x, y, 0);
    }

    public bool CanUIClick() => lastCameraMoveTime < Time.FrameCount;

    /// <summary>The iso point (x, y) under a screen pixel (origin bottom left).</summary>
    public Vector2 GetIsoPos(Vector2 screenPos)
    {
        var cam = Cam;
        var world = World;
        if (cam == null || world == null) return Vector2.Zero;
        var w = cam.ScreenToWorld(new Vector2(screenPos.X, cam.PixelHeight - screenPos.Y));
        var iso = world.ScreenToIso(new Vector2(w.X, w.Y));
        return new Vector2(iso.X, iso.Y);
    }

    public Vector2 GetTargetPos() => GetIsoPos(new Vector2(PixelWidth * 0.5f, PixelHeight * 0.5f));

    /// <summary>The iso rectangle of the view, from the bottom-centre cell up to the top-centre one.</summary>
    public RectF GetVisibleSceneRect()
    {
        var bottomCentre = GetIsoPos(new Vector2(PixelWidth * 0.5f, 0));
        var topCentre = GetIsoPos(new Vector2(PixelWidth * 0.5f, PixelHeight));
        var pos = IsometricUtils.Vec2Round(bottomCentre);
        var size = IsometricUtils.Vec2Round(topCentre - bottomCentre);
        return new RectF(pos.X, pos.Y, size.X, size.Y);
    }

    // ---- Timed moves ----

    private Vector2 CentreScenePoint()
    {
        var world = World;
        if (world == null) return GetPos();
        var t = GetTargetPos();
        return world.IsoToScreen(new Vector3(t, 0));
    }

    /// <summary>Brings a scene-plane point to the screen centre and the size to a value; time 0 or less means 0.3 s.</summary>
    public void MoveTo(Vector2 pos, float size, float time)
    {
        cameraMoveTime = time > 0 ? time : 0.3f;
        var c = CentreScenePoint();
        screenMove = screenMoveTarget = new Vector3(pos - c, 0);
        lastScreenMoveMagnitude = float.MaxValue;
        lastMoveSize = float.MaxValue;
        moveSize = moveSizeTarget = size - GetSize();
    }

    /// <summary>Brings an iso point, its height included, to the screen centre in 0.3 s; the size is left alone.</summary>
    public void MoveToIsoPos(Vector3 isoPos)
    {
        var world = World;
        if (world == null) return;
        cameraMoveTime = 0.3f;
        var c = CentreScenePoint();
        var p = world.IsoToScreen(isoPos);
        screenMove = screenMoveTarget = new Vector3(p - c, 0);
        lastScreenMoveMagnitude = float.MaxValue;
    }

    /// <summary>A timed move or size change is still running.</summary>
    public bool IsMoving => screenMove != Vector3.Zero || moveSize != 0;

    protected override void LateUpdate()
    {
        var cam = Cam;
        if (cam == null) return;
        if (scale > 0)
        {
            var before = _zoomAnchor is { } a ? cam.ScreenToWorld(a) : Vector3.Zero;
            cam.OrthographicSize = Math.Clamp(cam.OrthographicSize / scale, minScale, maxScale);
            if (_zoomAnchor is { } anchor) cam.Transform.Position += before - cam.ScreenToWorld(anchor);
            _zoomAnchor = null;
            scale = 0;
            move = Vector3.Zero;
            screenMove = Vector3.Zero;
            moveSize = 0;
        }
        else if (move.Length() > 0)
        {
            cam.Transform.Position += move;
            scale = 0;
            move = Vector3.Zero;
            screenMove = Vector3.Zero;
            moveSize = 0;
            lastCameraMoveTime = Time.FrameCount;
        }
        else
        {
            scale = 0;
            move = Vector3.Zero;
            if (screenMove.Length() > 0) StepPosition(cam);
            if (moveSize != 0) StepSize(cam);
        }
        var world = World;
        if (world != null && !world.callUpdateSelf) world.CallUpdate();
        cam.Transform.Position = Adjust(cam.Transform.Position);
    }

    private float MoveShare() => Math.Min(Time.DeltaTime / cameraMoveTime, 1f);

    private void StepPosition(Camera cam)
    {
        var step = screenMoveTarget * MoveShare();
        var rest = new Vector2(screenMove.X - step.X, screenMove.Y - step.Y);
        var restLength = rest.Length();
        // A remainder pointing back means a long frame stepped past the point: end there.
        var passed = Vector2.Dot(rest, new Vector2(screenMove.X, screenMove.Y)) < 0;
        if ((lastScreenMoveMagnitude > restLength && restLength < 0.1f) || lastScreenMoveMagnitude < restLength || passed)
        {
            step = screenMove;
            screenMove = Vector3.Zero;
        }
        else
        {
            screenMove = new Vector3(rest, 0);
        }
        cam.Transform.Position += step;
        lastScreenMoveMagnitude = screenMove.Length();
    }

    private void StepSize(Camera cam)
    {
        var delta = moveSizeTarget * MoveShare();
        var rest = moveSize - delta;
        var restLength = MathF.Abs(rest);
        var passed = rest != 0 && MathF.Sign(rest) != MathF.Sign(moveSize);
        if ((restLength < 0.1f && restLength < lastMoveSize) || restLength > lastMoveSize || passed)
        {
            delta = moveSize;
            rest = 0;
        }
        moveSize = rest;
        cam.OrthographicSize += delta;
        lastMoveSize = MathF.Abs(rest);
    }
}
