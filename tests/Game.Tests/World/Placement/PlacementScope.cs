/*
 * Sets up what the placement tests share: a launched main scene, a map and simple buildings that
 * can be lifted. The constructor runs the engine until the game manager is ready and only then
 * creates the map, since buildings need both. Add builds a building with its picture, HUD anchor
 * and cancel counter, Lift picks it up, and Step lets frames pass.
 */
using System.Numerics;
using Zorvat.Engine;
using Zorvat.Tests.Flow;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.World;
using Zorvat.Composition;

namespace Zorvat.Tests.World.Placement;

/// <summary>The launched main scene with an iso map, and test buildings that carry a lift component.</summary>
public sealed class PlacementScope : IDisposable
{
    public readonly FlowScope Flow = new(launch: false);

    public PlacementScope()
    {
        SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
        // HasInstance is asked first, so the manager is not used before it exists. A launch that
        // takes too long throws here, not later in some unrelated assertion.
        if (!Flow.Host.RunUntil(() => GameMgr.HasInstance() && GameMgr.Instance.launched && GameMgr.Instance.Ready, 5))
            throw new InvalidOperationException("The main scene did not launch.");
        var world = new GameObject("IsometricWorld").AddComponent<IsometricWorld>();
        world.tileSize = 2f / 3f;
        world.tileHeight = 2f / 3f;
        // Static, so it could still hold a building from an earlier test, which the first lift
        // would then try to put down.
        Portable.lastPortable = null;
        Flow.Settle();
    }

    public SceneMgr Scene => SceneMgr.Instance;

    /// <summary>Counts the cancels a lifted building is told about.</summary>
    public sealed class CancelCounter : Component
    {
        public int cancels;
        public void CheckCancel() => cancels++;
    }

    public sealed record Building(GameObject Go, IsometricObject Iso, Portable Portable, UIFollow Anchor, CancelCounter Cancels);

    /// <summary>An outdoor building of the given size standing (and claiming its cells) at (x, y).</summary>
    public Building Add(float x, float y, int w = 2, int h = 2, bool indoor = false, string name = "Building")
    {
        var go = new GameObject(name);
        var iso = go.AddComponent<IsometricObject>();
        iso.size = new Vector3(w, h, 1);
        iso.position = new Vector3(x, y, 0);
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, false);
        body.AddComponent<SpriteRenderer>();
        var portable = go.AddComponent<Portable>();
        portable.indoor = indoor;
        portable.body = body.Transform;
        var anchor = new GameObject("EditorPoint");
        anchor.Transform.SetParent(go.Transform, false);
        var follow = anchor.AddComponent<UIFollow>();
        var cancels = go.AddComponent<CancelCounter>();
        // The claim is worked out from the size and position set above, so it has to come after
        // them. Indoor buildings get none.
        if (!indoor) Scene.UpdateZone(new Zone(SceneMgr.Cells(iso.positionXY, iso.sizeXY), go));
        return new Building(go, iso, portable, follow, cancels);
    }

    /// <summary>
    /// Passes the current cell as the one to go back to when the lift is cancelled.
    /// </summary>
    public void Lift(Building b, int id = 7) => b.Portable.PickUp(b.Anchor, b.Iso.positionXY, id);

    public void Step(int frames = 2) => Flow.Settle(frames);

    public void Dispose()
    {
        // Cleared before the engine goes, so that no reference to a disposed building remains.
        Portable.lastPortable = null;
        Flow.Dispose();
    }
}
