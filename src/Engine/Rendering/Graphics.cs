namespace Zorvat.Engine;

/// <summary>The draw pass: world renderers sorted by z under the main camera, then overlay passes.</summary>
public static class Graphics
{
    private static readonly List<Renderer> Renderers = new();
    private static readonly List<Renderer> Sorted = new();
    private static readonly List<IOverlayPass> Overlays = new();
    private static readonly RendererOrder Order = new();
    // Sorting through an IComparer makes a new delegate on every call; a cached Comparison does not.
    private static readonly Comparison<Renderer> OrderComparison = Order.Compare;
    private static readonly OverlayOrderComparer OverlayOrder = new();
    private static int _nextRegistration;

    public static int DrawnRenderers { get; private set; }

    internal static void Reset()
    {
        Renderers.Clear();
        Sorted.Clear();
        Overlays.Clear();
        _nextRegistration = 0;
    }

    internal static void AddRenderer(Renderer r)
    {
        r.RegistrationOrder = _nextRegistration++;
        Renderers.Add(r);
    }

    internal static void RemoveRenderer(Renderer r)
    {
        var i = Renderers.LastIndexOf(r);
        if (i >= 0) Renderers.RemoveAt(i);
    }

    public static void AddOverlay(IOverlayPass pass)
    {
        if (!Overlays.Contains(pass)) Overlays.Add(pass);
    }

    public static void RemoveOverlay(IOverlayPass pass) => Overlays.Remove(pass);

    internal static void Render(IRenderBackend backend)
    {
        var camera = Camera.Main;
        backend.BeginFrame(camera.Alive() ? camera.Background : Color.Black);
        DrawnRenderers = 0;
        if (camera.Alive() && camera.IsActiveAndEnabled)
        {
            Sorted.Clear();
            Sorted.AddRange(Renderers);
            Sorted.Sort(OrderComparison);
            foreach (var r in Sorted)
            {
                try { r.Draw(backend, camera); DrawnRenderers++; }
                catch (Exception e) { Log.Exception(e, $"Drawing {r.GameObject.Name}"); }
            }
        }
        SortOverlaysStable();
        for (var i = 0; i < Overlays.Count; i++)
        {
            try { Overlays[i].DrawOverlay(backend); }
            catch (Exception e) { Log.Exception(e, "Drawing overlay"); }
        }
        backend.EndFrame();
    }

    /// <summary>Insertion sort: stable, so passes of equal order keep the order they were added in.</summary>
    private static void SortOverlaysStable()
    {
        for (var i = 1; i < Overlays.Count; i++)
        {
            var item = Overlays[i];
            var j = i - 1;
            while (j >= 0 && OverlayOrder.Compare(Overlays[j], item) > 0)
            {
                Overlays[j + 1] = Overlays[j];
                j--;
            }
            Overlays[j + 1] = item;
        }
    }

    private sealed class OverlayOrderComparer : IComparer<IOverlayPass>
    {
        public int Compare(IOverlayPass? a, IOverlayPass? b) => a!.OverlayOrder.CompareTo(b!.OverlayOrder);
    }

    private sealed class RendererOrder : IComparer<Renderer>
    {
        public int Compare(Renderer? a, Renderer? b)
        {
            var za = a!.Transform.Position.Z;
            var zb = b!.Transform.Position.Z;
            if (za != zb) return zb.CompareTo(za);
            if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
            return a.RegistrationOrder.CompareTo(b.RegistrationOrder);
        }
    }
}
