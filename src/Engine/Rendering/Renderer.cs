namespace Zorvat.Engine;

/// <summary>
/// A component drawn in the world pass under the main camera. Draw order is by world z: a smaller z is
/// drawn later, over a larger one; ties keep the order in which renderers were enabled.
/// </summary>
public abstract class Renderer : Component
{
    internal int RegistrationOrder;
    // Whether the draw pass holds it, and the pass that last asked it whether it shows.
    internal bool Registered;
    internal int TestedInPass;

    /// <summary>Secondary order among renderers at the same z; higher draws later.</summary>
    public int SortingOrder { get; set; }

    protected internal override void OnEnable() => Graphics.AddRenderer(this);
    protected internal override void OnDisable() => Graphics.RemoveRenderer(this);

    /// <summary>
    /// Whether anything of this renderer can fall inside a world rectangle of the view. The draw pass leaves
    /// out renderers that answer false; the default draws always.
    /// </summary>
    public virtual bool MayShowIn(in RectF view) => true;

    /// <summary>Issues this renderer's draws.</summary>
    public abstract void Draw(IRenderBackend backend, Camera camera);

    /// <summary>
    /// Whether, in a frame a pass covers the screen and nothing of the world is drawn, this renderer is asked to
    /// <see cref="PrepareUnderCover"/> (see <see cref="Graphics.PrepareUnderCoverNextFrame"/>): one that keeps a
    /// picture of its view then makes it before the cover lifts.
    /// </summary>
    public virtual bool PreparesUnderCover => false;

    /// <summary>Makes ready, behind a cover, what the first frame it is drawn in would otherwise make.</summary>
    public virtual void PrepareUnderCover(IRenderBackend backend, Camera camera) { }
}

/// <summary>A screen-space pass drawn after the world, such as a UI canvas. Lower order draws first.</summary>
public interface IOverlayPass
{
    int OverlayOrder { get; }
    void DrawOverlay(IRenderBackend backend);

    /// <summary>True while the pass paints every pixel of the screen opaquely: nothing under it is drawn.</summary>
    bool CoversScreen => false;
}
