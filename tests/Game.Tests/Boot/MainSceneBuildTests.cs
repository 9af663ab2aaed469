using Xunit;
using Zorvat.Core;
using Zorvat.Engine;
using Zorvat.GameFlow;
using Zorvat.GameUI;
using Zorvat.Tests.Flow;
using Zorvat.World;
using Zorvat.Composition;

namespace Zorvat.Tests.Boot;

/// <summary>
/// The main scene is built over several frames, in the order it always was: the map first, then the GUI and the
/// copies of its big panels, and the game manager, which reads the save and launches, only after them.
/// </summary>
public sealed class MainSceneBuildTests : IDisposable
{
    private readonly FlowScope _s = new(launch: false);

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_build_is_spread_over_frames_and_the_game_manager_comes_after_the_gui_and_its_panels()
    {
        SceneManager.LoadSceneAsync(GameScenes.MainSceneName);
        _s.Host.Step();
        Assert.True(IsometricWorld.HasInstance());
        Assert.False(GameMgr.HasInstance());

        var frames = 1;
        while (!GameMgr.HasInstance() && frames < 60)
        {
            Assert.True(GameObject.FindObjectOfType<SceneSteps>() != null, "the build stopped before the game manager");
            _s.Host.Step();
            frames++;
        }
        Assert.True(GameMgr.HasInstance());
        Assert.InRange(frames, 3, 20);
        // Every big panel had its copy made before the save was read (their catalogues register red dots as they wake).
        var gui = GUIMgr.Instance;
        foreach (var t in new[] { gui.warehousePanelTemplate, gui.farmBuildPanelTemplate, gui.marketBuildPanelTemplate, gui.goodsExhibitPanelTemplate, gui.storePanelTemplate })
            Assert.Equal(1, PoolMgr.CountOf(t));

        Assert.True(_s.Host.RunUntil(() => GameMgr.Instance.launched && GameMgr.Instance.Ready, 5));
        _s.Settle();
        Assert.Null(GameObject.FindObjectOfType<SceneSteps>());
        Assert.Empty(_s.Errors);
    }

    [Fact]
    public void A_gui_made_before_the_scene_keeps_its_panels_and_the_build_makes_no_second_copy()
    {
        var gui = GUIMgr.Instance;
        Assert.Equal(1, PoolMgr.CountOf(gui.farmBuildPanelTemplate));
        _s.Launch();
        Assert.Equal(1, PoolMgr.CountOf(gui.farmBuildPanelTemplate));
        Assert.Equal(1, PoolMgr.CountOf(gui.storePanelTemplate));
        Assert.Empty(_s.Errors);
    }
}
