/*
 * Runs the placement flow through a FlowScope and checks the lifted building in screen pixels.
 * Both tests set the screen width, settle, scale the camera, place 1001 and then read the building
 * from the static Portable.lastPortable, so placing has to come before that read. One test drags
 * the handle and compares the building's travel with the pointer's; the other measures the heights
 * of the edit controls.
 */
using System.Numerics;
using Xunit;
using Zorvat.Engine;
using Zorvat.Farm;
using Zorvat.Tests.Flow;
using Zorvat.World;

namespace Zorvat.Tests.Placement;

/// <summary>The move handle of a lifted building, dragged by the mouse as a player drags it.</summary>
public sealed class DragHandleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each data row, so every row gets its own scope,
    /// and Dispose closes it.
    /// </summary>
    private readonly FlowScope _s = new();

    public void Dispose() => _s.Dispose();

    public static TheoryData<int, float, float, float, int> Drags()
    {
        // 2 widths × 3 zooms × 4 drags × 3 frame counts give 72 rows.
        var data = new TheoryData<int, float, float, float, int>();
        foreach (var width in new[] { 1280, 960 })
            foreach (var zoom in new[] { 0.5f, 1f, 1.6f })
                foreach (var (dx, dy) in new[] { (100f, 0f), (-100f, 0f), (0f, 100f), (160f, -80f) })
                    // A slow drag over twenty frames, and a fast one whose whole way is in one or two.
                    foreach (var frames in new[] { 20, 2, 1 })
                        data.Add(width, zoom, dx, dy, frames);
        return data;
    }

    [Theory]
    [MemberData(nameof(Drags))]
    public void The_building_follows_the_pointer_cell_by_cell_at_every_size_and_zoom(int width, float zoom, float dx, float dy, int frames)
    {
        _s.Backend.ScreenWidth = width;
        _s.Settle();
        var cam = CameraMgr.Instance;
        // Over the open farm, away from the market and the farm's edges.
        var farm = FarmlandMgr.Instance.farmlands[0].Transform.Position;
        cam.PutAt(new Vector3(farm.X - 4, farm.Y - 2, 0));
        var camera = Camera.Main!;
        // Multiplies the current size, so 0.5 halves the visible height and doubles the building
        // on screen. It must precede the pixel measurements below, which depend on the zoom.
        camera.OrthographicSize *= zoom;
        _s.Settle(2);
        FarmBuildActions.Place(1001, true);
        _s.Settle(5);
        var lifted = Portable.lastPortable!;
        var handle = lifted.dragFollow!.UI!.ScreenRect.Center;
        var before = camera.WorldToScreen(lifted.Transform.Position);
        // One grid step projected to pixels at the current zoom, so the tolerance scales with the
        // camera.
        var cell = Vector2.Distance(camera.WorldToScreen(IsometricWorld.Instance.IsoToScreen(new Vector3(1, 0, 0))),
            camera.WorldToScreen(IsometricWorld.Instance.IsoToScreen(Vector3.Zero)));

        _s.Drag(handle, handle + new Vector2(dx, dy), frames);
        _s.Settle(2);

        // The building's corner moved with the pointer, to within one cell, whatever the zoom.
        var moved = camera.WorldToScreen(lifted.Transform.Position) - before;
        // With a 50 px cell, the building may end up to 60 px from the pointer's travel.
        Assert.True(Vector2.Distance(moved, new Vector2(dx, dy)) <= cell * 1.2f,
            $"pointer moved ({dx}, {dy}), building moved {moved}; a cell is {cell:0} px");
    }

    [Theory]
    [InlineData(1280, 0.5f)]
    [InlineData(1280, 1f)]
    [InlineData(1280, 2.5f)]
    [InlineData(960, 2.5f)]
    [InlineData(960, 4f)]
    public void The_edit_buttons_and_the_handle_stay_at_least_forty_pixels_high_however_far_the_camera_zooms_out(int width, float zoom)
    {
        _s.Backend.ScreenWidth = width;
        _s.Settle();
        Camera.Main!.OrthographicSize *= zoom;
        _s.Settle(2);
        FarmBuildActions.Place(1001, true);
        _s.Settle(5);
        var lifted = Portable.lastPortable!;
        // The half pixel absorbs rounding in the layout's scaling.
        foreach (var b in new[] { lifted.hud!.okButton!, lifted.hud.cancelButton!, lifted.hud.rotateButton! })
            Assert.True(((Zorvat.Engine.UI.RectTransform)b.Transform).ScreenRect.Height >= Portable.MinButtonHeight - 0.5f, $"{b.GameObject.Name} at zoom {zoom}");
        Assert.True(lifted.dragFollow!.UI!.ScreenRect.Height >= Portable.MinButtonHeight - 0.5f);
    }
}
