namespace Zorvat.Engine;

/// <summary>
/// The draw pass: the world renderers the main camera sees, sorted by z, then overlay passes. Renderers
/// outside the view are left out before the sort, so a frame costs what is on screen.
/// </summary>
public static class Graphics
{
    private static readonly List<Renderer> Renderers = new();
    private static readonly List<IOverlayPass> Overlays = new();
    private static readonly OverlayOrderComparer OverlayOrder = new();
    // The sort keys are read once per renderer and frame, not at every comparison.
    private static DrawEntry[] _entries = new DrawEntry[256];
    // A cached delegate: sorting a span through a struct comparer boxes it and makes a delegate every frame.
    private static readonly Comparison<DrawEntry> OrderComparison = CompareEntries;
    private static int _nextRegistration;
    // What the last frame drew, in its order: a frame collects those first, so on a scene that holds still
    // its entries come already sorted and the sort only checks them.
    private static Renderer?[] _lastOrder = new Renderer?[256];
    private static int _lastCount;
    private static int _pass;

    public static int DrawnRenderers { get; private set; }

    /// <summary>Renderers left out of the last frame because they lay outside the view.</summary>
    public static int CulledRenderers { get; private set; }

    internal static void Reset()
    {
        Renderers.Clear();
        Array.Clear(_entries);
        ForgetLastOrder();
        Overlays.Clear();
        _nextRegistration = 0;
        _prepareUnderCover = false;
    }

    internal static void AddRenderer(Renderer r)
    {
        r.RegistrationOrder = _nextRegistration++;
        r.Registered = true;
        Renderers.Add(r);
    }

    internal static void RemoveRenderer(Renderer r)
    {
        var i = Renderers.LastIndexOf(r);
        if (i >= 0) Renderers.RemoveAt(i);
        r.Registered = false;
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
        CulledRenderers = 0;
        SortOverlaysStable();
        // Under a pass that covers the screen nothing would be seen: neither the world nor lower passes are drawn.
        var firstOverlay = -1;
        for (var i = Overlays.Count - 1; i >= 0 && firstOverlay < 0; i--)
            if (Overlays[i].CoversScreen) firstOverlay = i;
        if (firstOverlay < 0 && camera.Alive() && camera.IsActiveAndEnabled)
        {
            var count = Collect(camera);
            var entries = _entries.AsSpan(0, count);
            SortNearlySorted(entries);
            if (_lastOrder.Length < count) _lastOrder = new Renderer?[Math.Max(count, _lastOrder.Length * 2)];
            for (var i = 0; i < entries.Length; i++)
            {
                var r = entries[i].Renderer;
                _lastOrder[i] = r;
                try { r.Draw(backend, camera); DrawnRenderers++; }
                catch (Exception e) { Log.Exception(e, $"Drawing {r.GameObject.Name}"); }
            }
            _lastCount = count;
            // Let go of the renderers so destroyed ones are not kept alive until the next frame this long.
            entries.Clear();
        }
        else
        {
            ForgetLastOrder();
            if (_prepareUnderCover && firstOverlay >= 0 && camera.Alive() && camera.IsActiveAndEnabled) PrepareUnderCover(backend, camera);
        }
        for (var i = Math.Max(firstOverlay, 0); i < Overlays.Count; i++)
        {
            try { Overlays[i].DrawOverlay(backend); }
            catch (Exception e) { Log.Exception(e, "Drawing overlay"); }
        }
        backend.EndFrame();
    }

    private static bool _prepareUnderCover;

    /// <summary>
    /// Asks the next frame drawn under a cover to let the renderers that keep a picture of their view make it
    /// (<see cref="Renderer.PrepareUnderCover"/>): the frame before a cover lifts, so the one that lifts it only shows them.
    /// </summary>
    public static void PrepareUnderCoverNextFrame() => _prepareUnderCover = true;

    // Nothing of the world shows: those that keep a picture of their view make it now, not in the frame the cover lifts.
    private static void PrepareUnderCover(IRenderBackend backend, Camera camera)
    {
        _prepareUnderCover = false;
        for (var i = 0; i < Renderers.Count; i++)
        {
            var r = Renderers[i];
            if (!r.PreparesUnderCover) continue;
            try { r.PrepareUnderCover(backend, camera); }
            catch (Exception e) { Log.Exception(e, $"Preparing {r.GameObject.Name}"); }
        }
    }

    /// <summary>
    /// The renderers that may show in the camera's view, with their sort keys: those the last frame drew first,
    /// in the order it drew them, then the rest in the order they were enabled.
    /// </summary>
    private static int Collect(Camera camera)
    {
        var view = camera.ViewRect;
        // A pixel of margin, so a quad whose edge rounds onto the screen is never lost.
        var m = camera.UnitsPerPixel;
        view = new RectF(view.X - m, view.Y - m, view.Width + 2 * m, view.Height + 2 * m);
        if (_entries.Length < Renderers.Count) _entries = new DrawEntry[Math.Max(Renderers.Count, _entries.Length * 2)];
        var pass = ++_pass;
        var n = 0;
        for (var i = 0; i < _lastCount; i++)
        {
            var r = _lastOrder[i]!;
            _lastOrder[i] = null;
            if (!r.Registered || r.TestedInPass == pass) continue;
            r.TestedInPass = pass;
            if (Shows(r, view)) _entries[n++] = Entry(r);
        }
        _lastCount = 0;
        for (var i = 0; i < Renderers.Count; i++)
        {
            var r = Renderers[i];
            if (r.TestedInPass == pass) continue;
            r.TestedInPass = pass;
            if (Shows(r, view)) _entries[n++] = Entry(r);
        }
        return n;
    }

    private static bool Shows(Renderer r, RectF view)
    {
        bool shows;
        try { shows = r.MayShowIn(view); }
        catch (Exception e) { Log.Exception(e, $"Bounds of {r.GameObject.Name}"); shows = true; }
        if (!shows) CulledRenderers++;
        return shows;
    }

    private static DrawEntry Entry(Renderer r) => new(r.Transform.Position.Z, r.SortingOrder, r.RegistrationOrder, r);

    private static void ForgetLastOrder()
    {
        Array.Clear(_lastOrder, 0, _lastCount);
        _lastCount = 0;
    }

    /// <summary>
    /// Sorts entries that mostly keep the last frame's order: an insertion sort, which only checks an order
    /// that holds and moves the few that changed; when too much has moved it hands over to the full sort.
    /// The order is total, so both give the same result.
    /// </summary>
    private static void SortNearlySorted(Span<DrawEntry> entries)
    {
        var budget = 2 * entries.Length + 64;
        for (var i = 1; i < entries.Length; i++)
        {
            if (CompareEntries(entries[i - 1], entries[i]) <= 0) continue;
            var item = entries[i];
            var j = i - 1;
            do
            {
                entries[j + 1] = entries[j];
                j--;
                if (--budget < 0)
                {
                    entries[j + 1] = item;
                    entries.Sort(OrderComparison);
                    return;
                }
            } while (j >= 0 && CompareEntries(entries[j], item) > 0);
            entries[j + 1] = item;
        }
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

    private readonly record struct DrawEntry(float Z, int SortingOrder, int Registration, Renderer Renderer);

    /// <summary>Larger z first, then the sorting order, then the order of enabling: a total order, so every frame draws alike.</summary>
    private static int CompareEntries(DrawEntry a, DrawEntry b)
    {
        if (a.Z != b.Z) return b.Z.CompareTo(a.Z);
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        return a.Registration.CompareTo(b.Registration);
    }
}
