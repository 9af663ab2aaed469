/*
 * Turns an F3 press into a logged report on the draw-order relations of the map object under the
 * pointer. IsometricDebugKey picks the object, reuses or adds an IsometricDebug on it and calls
 * ShowInfo. The report prints the relations held in the object's Internal state, then those
 * FindDepends works out from the sector grid, so a difference between the halves shows held
 * relations out of step with the current boxes. Both halves append to one StringBuilder, which
 * BuildReport clears first.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Zorvat.Engine;
using Zorvat.Engine.Input;

namespace Zorvat.World;

/// <summary>
/// Developer's look at what the sort knows about one map object: logs its screen rectangle and the
/// objects in front of and behind it, as held and as recomputed now, and pauses map dragging for 3 s.
/// </summary>
public sealed class IsometricDebug : Component
{
    public IsometricWorld? isoWorld;
    public IsometricObject? isoObj;
    public readonly StringBuilder sb = new();
    /// <summary>
    /// Objects to be drawn over the inspected one, as FindDepends finds them. A set, because an
    /// object spanning several sectors is met once in each.
    /// </summary>
    public readonly HashSet<IsometricObject> selfDepends = new();
    public readonly HashSet<IsometricObject> theirDepends = new();

    protected override void Awake()
    {
        isoWorld = GameObject.FindObjectOfType<IsometricWorld>();
        isoObj = GameObject.GetComponent<IsometricObject>();
    }

    /// <summary>Builds the report without logging it or pausing input.</summary>
    public string BuildReport()
    {
        sb.Clear();
        if (isoObj == null) return "";
        // Depth 1 lists the object's own relations; each neighbour is then printed at depth 0, as
        // a name and rectangle only.
        _ShowInfo(isoObj, 1);
        sb.Append("============\n");
        ShowDepends();
        return sb.ToString();
    }

    public void ShowInfo()
    {
        if (InputMgr.HasInstance()) InputMgr.Instance.disable = true;
        Log.Info(BuildReport());
        StartCoroutine(ReleaseInput());
    }

    private static IEnumerator ReleaseInput()
    {
        yield return new WaitForSeconds(3);
        // Asked again because the manager may have gone during the wait.
        if (InputMgr.HasInstance()) InputMgr.Instance.disable = false;
    }

    public void ShowDepends()
    {
        if (isoObj == null) return;
        FindDepends(isoObj);
        _ShowDepends(isoObj.GameObject.Name, selfDepends, theirDepends, 1);
    }

    private void _ShowInfo(IsometricObject obj, int deep)
    {
        var r = obj.Internal.ScreenRect;
        sb.Append(obj.GameObject.Name).Append("\nScreen Rect: ")
            .Append(string.Create(CultureInfo.InvariantCulture, $"(x:{r.X:0.00}, y:{r.Y:0.00}, width:{r.Width:0.00}, height:{r.Height:0.00})"));
        // Relations are held from both sides, so following them without this limit would go back
        // and forth between two neighbours endlessly.
        if (deep <= 0)
        {
            sb.Append("\n...\n");
            return;
        }
        _ShowDepends(obj.GameObject.Name, obj.Internal.SelfDepends, obj.Internal.TheirDepends, deep);
    }

    private void _ShowDepends(string objName, IReadOnlyCollection<IsometricObject> theSelfDepends, IReadOnlyCollection<IsometricObject> theTheirDepends, int deep)
    {
        if (theSelfDepends.Count == 0) sb.Append('\n').Append(objName).Append(" has no self depend.");
        else
        {
            sb.Append('\n').Append(objName).Append("'s self depends:\n");
            foreach (var o in theSelfDepends) _ShowInfo(o, deep - 1);
            // Append with a repeat count throws on a negative one, hence the floor of zero.
            sb.Append(';', Math.Max(0, deep));
        }
        if (theTheirDepends.Count == 0) sb.Append('\n').Append(objName).Append(" has no their depend.\n");
        else
        {
            sb.Append('\n').Append(objName).Append("'s their depends:\n");
            foreach (var o in theTheirDepends) _ShowInfo(o, deep - 1);
            for (var i = 0; i < deep; i++) sb.Append("$\n");
        }
    }

    /// <summary>
    /// Walks the sectors as the sort does but writes only to the two sets here, leaving the sort's
    /// state untouched. With no world both sets stay empty.
    /// </summary>
    public void FindDepends(IsometricObject obj)
    {
        selfDepends.Clear();
        theirDepends.Clear();
        var world = isoWorld;
        if (world == null) return;
        var off = world.sectorOffsetPos;
        var i = obj.Internal;
        // Sector numbers count from the scene origin while FindSector wants grid cells, so the
        // grid's lowest sector is subtracted. The upper end is exclusive: sectors -2 to 1 with an
        // offset of -5 visit cells 3, 4 and 5.
        for (var y = (int)(i.MinSector.Y - off.Y); y < (int)(i.MaxSector.Y - off.Y); y++)
            for (var x = (int)(i.MinSector.X - off.X); x < (int)(i.MaxSector.X - off.X); x++)
            {
                var sector = world.FindSector(new Vector2(x, y));
                if (sector == null) continue;
                foreach (var b in sector.objects)
                {
                    // The sort also compares within one layer and skips marked objects; the same
                    // filter keeps the two lists comparable.
                    if (b == obj || b.layer != obj.layer || b.Internal.Dirty) continue;
                    if (IsIsometricObjectDepends(obj, b)) selfDepends.Add(b);
                    if (IsIsometricObjectDepends(b, obj)) theirDepends.Add(b);
                }
            }
    }

    public static bool IsIsometricObjectDepends(IsometricObject a, IsometricObject b) => IsometricWorld.IsIsometricObjectDepends(a, b);

    /// <summary>
    /// Compares the iso boxes alone; the overload above first requires the screen rectangles to
    /// overlap.
    /// </summary>
    public static bool IsIsometricObjectDepends(Vector3 aMin, Vector3 aSize, Vector3 bMin, Vector3 bSize) =>
        IsometricWorld.IsIsometricObjectDepends(aMin, aSize, bMin, bSize);
}

/// <summary>
/// The developer's way to the report, added to the map only with the developer setting (ZORVAT_CHEATS=1):
/// F3 reports on the map object under the mouse, the nearest one whose screen rectangle holds the pointer.
/// </summary>
public sealed class IsometricDebugKey : Component
{
    public const Key InspectKey = Key.F3;

    protected override void Update()
    {
        if (!InputState.GetKeyDown(InspectKey) || InputState.KeyboardOwner != null) return;
        var target = ObjectUnderPointer();
        if (target == null)
        {
            Log.Info("No map object under the pointer.");
            return;
        }
        // Reusing the component keeps repeated presses from stacking copies on one object.
        var debug = target.GameObject.GetComponent<IsometricDebug>() ?? target.GameObject.AddComponent<IsometricDebug>();
        debug.ShowInfo();
    }

    /// <summary>Of the map objects on screen whose rectangle holds the pointer, the one drawn on top.</summary>
    public static IsometricObject? ObjectUnderPointer()
    {
        var cam = Camera.Main;
        if (cam == null || !IsometricWorld.HasInstance()) return null;
        var p = cam.ScreenToWorld(InputState.MousePosition);
        var at = new Vector2(p.X, p.Y);
        IsometricObject? best = null;
        foreach (var o in IsometricWorld.Instance.Visibles)
        {
            if (!o.Internal.ScreenRect.Contains(at)) continue;
            // Smaller z is nearer the viewer: of depths 0.5 and 0.2 the second wins. On a tie the
            // first one met stays.
            if (best == null || o.Transform.Position.Z < best.Transform.Position.Z) best = o;
        }
        return best;
    }
}
