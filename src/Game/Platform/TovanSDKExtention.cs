using System.Globalization;
using Zorvat.Engine;
using Zorvat.Core;
using Zorvat.GameUI;

namespace Zorvat.Platform;

/// <summary>
/// The one entry point of rewarded videos. It mutes the music while the video plays, asks the ad module for a
/// video at the position and runs the caller's reward only after a video that played through; a refused or
/// failed video shows "视频播放失败". Every request is answered once: a video without a result within
/// <see cref="AnswerTimeoutMs"/> counts as failed.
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

    public const long AnswerTimeoutMs = 60000;
    public const string PlayAdsCountKey = "todayPlayAdsCount";

    private static int _waiting;

    /// <summary>Requests still waiting for their answer.</summary>
    public static int Waiting => _waiting;

    internal static void Reset() => _waiting = 0;

    public static string todayPlayAdsRecordKey
    {
        get
        {
            var today = (EngineHost.Current?.Clock.LocalNow ?? DateTime.Now).Date;
            return PlayAdsCountKey + today.ToString(CultureInfo.InvariantCulture);
        }
    }

    public static int todayPlayAdsCount
    {
        get => KeyValueStore.GetInt(todayPlayAdsRecordKey, 0);
        set
        {
            KeyValueStore.SetInt(todayPlayAdsRecordKey, value);
            KeyValueStore.Save();
        }
    }

    /// <summary>Plays a rewarded video for <paramref name="position"/>; <paramref name="successCallback"/> runs after it played through.</summary>
    public static void PlayADVideo(int position, Action? successCallback, string successTips = "")
    {
        if (position < 0 && !AudioSwitches.MuteMusic) AudioManager.Instance.ResetMusicState(true);
        var answered = false;
        _waiting++;
        GHandler.Timer? timeout = null;
        Action? release = null;

        void Answer(bool result, PushType adType, AdPlayResultCode code, int cdTime)
        {
            if (answered) return;
            answered = true;
            _waiting--;
            timeout?.Stop();
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "调用广告位置 position: {0}，调用成功与否 result: {1},返回广告类型 adType:{2},详细信息code: {3},播放间隔: {4}",
                position, result ? "True" : "False", adType.ToString() + (int)adType, code, cdTime));
            if (result && adType is PushType.AD or PushType.TovanWall) return;
            if (result)
            {
                todayPlayAdsCount = todayPlayAdsCount + 1;
                try { successCallback?.Invoke(); }
                catch (Exception e) { Log.Exception(e, "Rewarded video reward"); }
            }
            else
            {
                Log.Warning("未知异常导致广告播放失败");
                if (GUIMgr.HasInstance())
                    GUIMgr.Instance.ShowMsgBox(LanguageMgr.Instance.GetLocalText("视频播放失败"), "", true, false, false, false);
            }
            if (!AudioSwitches.MuteMusic) AudioManager.Instance.ResetMusicState(false);
        }

        timeout = GHandler.WaitForMillSeconds(AnswerTimeoutMs, () =>
        {
            if (answered) return;
            Log.Warning("Rewarded video at position " + position + " got no result in time; counted as failed.");
            // The unit would otherwise count as playing for the rest of the run.
            release?.Invoke();
            Answer(false, position < 0 ? PushType.Video : PushType.AD, AdPlayResultCode.未知, 0);
        });
        release = TovanSDK.ShowAdAndVideo(position, Answer);
    }
}
