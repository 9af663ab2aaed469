/*
 * Compares three readings of time left, a plot's, its timer HUD's and a workshop job's, before,
 * during and after a tutorial step. PlotLeft works out the plot's figure and BakingBread sets up
 * the job, while the HUD and the job report their own. As long as the tutorial's working flag is
 * true the readings must not move, even over one 20 s frame; after it is cleared they must fall
 * together.
 */
using Xunit;
using Zorvat.Core;
using Zorvat.Farm;
using Zorvat.Progress;
using Zorvat.Tests.Flow;

namespace Zorvat.Tests.Farm;

/// <summary>A tutorial step holds every timed job still by the same clock: the plots, their timer bubbles and the workshops' jobs.</summary>
public sealed class TutorialFreezeTests : IDisposable
{
    private const int Bread = 200101;
    private readonly FlowScope _s = new();

    public TutorialFreezeTests() => TutorialMgr.Instance.working = false;

    public void Dispose()
    {
        // The flag is cleared here as well, so a failed assertion during the step does not leave
        // it set.
        TutorialMgr.Instance.working = false;
        _s.Dispose();
    }

    private static DateTime Now => TimerMgr.Instance.Now();

    private static float PlotLeft(Farmland plot) => plot.cfg!.productionTime - (float)(Now - plot.produceTime).TotalSeconds;

    /// <summary>
    /// Loads a record with a single workshop baking one 90 s job and returns that job's step; the
    /// start is now, so nearly all 90 s remain.
    /// </summary>
    private static WorkStep BakingBread()
    {
        var e = new Saveables.Workshop { id = 2001, posX = -20, posY = -20, stepCount = 3, time = Now };
        e.steps.Add(new Saveables.WorkStep { id = Bread, time = 90 });
        var r = new Saveables.Workshops();
        r.workshops.Add(e);
        WorkshopMgr.Instance.Load(r);
        return WorkshopMgr.Instance.workshops[0].workSteps[0];
    }

    [Fact]
    public void After_one_long_frame_in_a_tutorial_step_a_plot_its_timer_and_a_workshop_job_have_the_same_time_left()
    {
        var plot = FarmlandMgr.Instance.farmlands[0];
        plot.RestartProduct(Now.AddSeconds(-5));
        var job = BakingBread();
        _s.Settle(1);
        plot.ShowProgress();
        var hud = plot.progressHUD!;
        _s.Settle();
        var before = (plot: PlotLeft(plot), job: job.RemainTime());
        Assert.Equal(before.plot, hud.Remaining, 2);

        TutorialMgr.Instance.working = true;
        _s.Host.Step(20); // its frame time is capped; the game clock is not
        _s.Settle();
        Assert.Equal(before.plot, PlotLeft(plot), 2);
        Assert.Equal(before.plot, hud.Remaining, 2);
        Assert.Equal(before.job, job.RemainTime(), 2);
        Assert.Equal(WorkStepState.Producing, job.state);

        // Once the step is over all three run on together.
        TutorialMgr.Instance.working = false;
        _s.Host.RunFor(3);
        // One decimal place here against two above, because running 3 s in frames need not end on
        // exactly 3 s.
        Assert.Equal(before.plot - 3, PlotLeft(plot), 1);
        Assert.Equal(PlotLeft(plot), hud.Remaining, 2);
        Assert.Equal(before.job - 3, job.RemainTime(), 1);
    }
}
