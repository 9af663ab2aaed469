namespace Zorvat.Platform;

/// <summary>A reward entry from a gift code or server data.</summary>
public sealed class GRewardItem
{
    public int itemId;
    public int count;
    public int typeId;
    public string type = "";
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
