using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.Platform;

/// <summary>
/// The one entry point of rewarded videos. The desktop has no ad network: a video "plays" at once and
/// succeeds unless <see cref="Player"/> says otherwise (tests and the cheat panel set it).
/// </summary>
public static class TovanSDKExtention
{
    public static class ADPosition
    {
        public const int StartGift = -1;
        public const int FarmlandSpeedUp = -2;
        public const int WorkshopWorkSpeedUp = -3;
        public const int WorkshopBuildSpeedUp = -4;
        public const int UnlockBlockSpeedUp = -5;
        public const int GiftSpeedUp = -6;
        public const int CheckOut = -7;
    }

    /// <summary>Plays a video for a position and answers whether it was watched to the end.</summary>
    public static Func<int, bool> Player { get; set; } = WatchedAtOnce;

    private static bool WatchedAtOnce(int position) => true;

    /// <summary>Back to the desktop's video that is watched at once.</summary>
    public static void ResetPlayer() => Player = WatchedAtOnce;

    public static void PlayADVideo(int position, Action? successCallback, string successTips = "")
    {
        bool ok;
        try { ok = Player(position); }
        catch (Exception e)
        {
            Log.Exception(e, "Rewarded video");
            ok = false;
        }
        if (!ok)
        {
            Log.Warning("Rewarded video failed at position " + position);
            if (GUIMgr.HasInstance()) GUIMgr.Instance.ShowMsgBox(LanguageMgr.Instance.GetLocalText("视频播放失败"), "", true);
            return;
        }
        successCallback?.Invoke();
    }
}
