namespace Zorvat.ContentTool;

/// <summary>The store's fifth page: limited-time gift bags.</summary>
public static class LimitGifts
{
    public static List<StoreData> LimitGiftRows() => [];
}
