namespace Zorvat.Engine.UI;

/// <summary>
/// Finds what lies under a screen point for the event system. Enabled raycasters register themselves;
/// the event system asks all of them and merges their hits, the one with the higher
/// <see cref="SortOrderPriority"/> first (UI canvases over the map).
/// </summary>
public abstract class BaseRaycaster : Component
{
    private static readonly List<BaseRaycaster> Active = new();
    private static int _nextRegistration;

    static BaseRaycaster()
    {
        EngineHost.Initialized += _ => { Active.Clear(); _nextRegistration = 0; };
    }

    internal static IReadOnlyList<BaseRaycaster> All => Active;
    internal int RegistrationOrder { get; private set; }

    /// <summary>Adds the hits at the pointer's position to <paramref name="results"/>, nearest first.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    /// <summary>Raycasters with a higher priority are in front of those with a lower one.</summary>
    public abstract int SortOrderPriority { get; }

    /// <summary>Breaks ties between raycasters of the same priority: higher is in front.</summary>
    public virtual int RenderOrderPriority => 0;

    /// <summary>Whether its hits are UI elements (and not map objects).</summary>
    public virtual bool IsUI => true;

    /// <summary>The camera the raycaster looks through, if any.</summary>
    public virtual Camera? EventCamera => null;

    protected internal override void OnEnable()
    {
        if (!Active.Contains(this))
        {
            RegistrationOrder = _nextRegistration++;
            Active.Add(this);
        }
    }

    protected internal override void OnDisable() => Active.Remove(this);
}
