using Zorvat.GameFlow;
using Zorvat.Platform;

namespace Zorvat.Progress;

/// <summary>The analytics events of the tasks and the tutorial.</summary>
public static class TaskAnalytics
{
    public static void MainTaskComplete(int level)
    {
        TovanSDK.SendStreamEvent("MainTaskComplete", level.ToString(), false);
        TovanSDK.showTestToast("主线任务完成日志发送");
    }

    /// <summary>The tutorial's first start.</summary>
    public static void TutorialStart() => GameEvents.sendStartTutorial();

    /// <summary>The end of the first tutorial level.</summary>
    public static void TutorialEnd() => GameEvents.sendEndTutorial();
}
