using System.Numerics;
using Zorvat.Engine;

namespace Zorvat;

/// <summary>
/// The orthographic scene camera: zoom bounds, the world rectangle it stays in, and its starting size and
/// position. Panning, pinching and timed moves come with the map.
/// </summary>
public sealed class CameraMgr : Singleton<CameraMgr>
{
    public float maxZoomScale = 16;
    public float minZoomScale = 4;
    public RectF worldBounds;
    public float cameraSize = 8;
    public Vector2 cameraPos;
    public Camera? mainCamera;

    private void OnCreateInstance() { }

    public void Init(float maxZoom, float minZoom, RectF bounds, float size, Vector2 pos)
    {
        maxZoomScale = maxZoom;
        minZoomScale = Math.Min(minZoom, maxZoom);
        worldBounds = bounds;
        cameraSize = Math.Clamp(size, minZoomScale, maxZoomScale);
        cameraPos = pos;
        mainCamera = Camera.Main;
        if (mainCamera == null)
        {
            var go = new GameObject("Main Camera");
            mainCamera = go.AddComponent<Camera>();
        }
        mainCamera.OrthographicSize = cameraSize;
        var z = mainCamera.Transform.LocalPosition.Z;
        mainCamera.Transform.Position = new Vector3(ClampToWorld(pos), z);
    }

    /// <summary>The camera's zoom relative to its starting size; world HUDs scale by it.</summary>
    public float Scale => mainCamera != null && mainCamera.OrthographicSize > 0 ? cameraSize / mainCamera.OrthographicSize : 1f;

    private Vector2 ClampToWorld(Vector2 p)
    {
        if (worldBounds.Width <= 0 || worldBounds.Height <= 0) return p;
        return new Vector2(Math.Clamp(p.X, worldBounds.X, worldBounds.X + worldBounds.Width),
            Math.Clamp(p.Y, worldBounds.Y, worldBounds.Y + worldBounds.Height));
    }
}
