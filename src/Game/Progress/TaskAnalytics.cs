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

    /// <summary>The tutorial's first start; the analytics service replaces it once it reports the event itself.</summary>
    public static Action TutorialStart = () => GameEvents.sendStartTutorial();

    /// <summary>The end of the first tutorial level.</summary>
    public static Action TutorialEnd = () => TovanSDK.SendStreamEvent("EndTutorial", "");
}
