using Zorvat.Engine;

namespace Zorvat.Platform;

/// <summary>Kind of a reward entry from a gift code or from server data.</summary>
public enum GRewardType
{
    添加物品 = 0,
    升级物品 = 1,
    解锁到指定关卡 = 2,
    解锁后面关卡 = 3,
    开启全关卡 = 4,
    消耗物品 = 5,
    类型未知 = 6,
}

/// <summary>A reward entry from a gift code or server data.</summary>
public sealed class GRewardItem
{
    public int itemId;
    public int count;
    public int typeId;
    public GRewardType type;
}

/// <summary>Platform family of the SDK build.</summary>
public enum UPlatType { Qel = 0, IOS = 1, CN = 2 }

/// <summary>Kind of a shown ad, as the SDK reports it to a caller.</summary>
public enum PushType { AD = 0, Video = 1, TovanWall = 3 }

/// <summary>Result code of an ad request.</summary>
public enum AdPlayResultCode
{
    成功 = 0,
    VIP跳过 = 1,
    CD = 2,
    上限 = 3,
    其他广告播放中 = 4,
    无数据 = 5,
    跳过 = 6,
    未知 = 7,
}

/// <summary>How the platform SDK calls into the game, in slot order.</summary>
public interface SDKCallback
{
    void OnMailCountChanged(int count);
    void UseUIMode(int modeId);
    void OnGotServerData(string data, List<GRewardItem> items);
    string GetUserData();
    void JumpPage(string data);
    int GetMaxScore();
    int GetGameLevel(bool isMax);
    void ShowTips(string tip);
}

/// <summary>The callback object used when the game gives none: it logs and answers fixed values.</summary>
public sealed class DefaultSDKCallback : SDKCallback
{
    public void OnMailCountChanged(int count) => Log.Info("OnMailCountChanged:" + count);
    public void UseUIMode(int modeId) => Log.Info("UseUIMode:" + modeId);
    public void OnGotServerData(string data, List<GRewardItem> items) => Log.Info("OnGotServerData:" + data);
    public string GetUserData() => "";
    public void JumpPage(string data) => Log.Info("JumpPage:" + data);
    public int GetMaxScore() => 1;
    public int GetGameLevel(bool isMax) => 1;
    public void ShowTips(string tip) => Log.Info("ShowTips:" + tip);
}
