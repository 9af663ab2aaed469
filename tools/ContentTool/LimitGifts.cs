namespace Zorvat.ContentTool;

/// <summary>
/// The store's fifth page: limited-time gift bags. Each is offered for <c>ShowTime</c> seconds from the player's
/// level on, rests <c>showCD</c> seconds when left unbought, and is offered again. Dates are written
/// yyyy-MM-dd HH:mm:ss, read the same in every culture.
/// </summary>
public static class LimitGifts
{
    private const int Hour = 3600, Day = 24 * Hour;

    public static List<StoreData> LimitGiftRows() =>
    [
        // Bought once and gone: the first level-up's welcome, with a silver box opened on the spot.
        new()
        {
            id = 20001, page = 5, name = "成长礼包", desc = "30", icon = "10002", headIcon = "10002",
            priceId = -1, priceNum = 6, priceOff = 80, giftType = 1, levelLimit = 2,
            ShowTime = 2 * Hour, showCD = 6 * Hour,
            rewards = [Item.Coin, Item.Bill, 60001], rewardNums = [2000, 40, 1],
            posList = "-120,0|0,0|120,0",
        },
        // Comes back three days after each buy.
        new()
        {
            id = 20002, page = 5, name = "建材特惠", desc = "25", icon = "10002", headIcon = "10002",
            priceId = -1, priceNum = 12, priceOff = 50, giftType = 2, levelLimit = 4,
            ShowTime = 6 * Hour, showCD = 12 * Hour, BuyCD = 3 * Day,
            rewards = [Item.Coin, Item.Nail, Item.Hammer, Item.Wood], rewardNums = [3000, 5, 5, 5],
            posList = "-165,0|-55,0|55,0|165,0",
        },
        // Only over the turn of the year, from level 3 on.
        new()
        {
            id = 20003, page = 5, name = "新年礼包", desc = "98", icon = "10001", headIcon = "10001",
            priceId = -1, priceNum = 30, priceOff = 70, giftType = 3, levelLimit = 3,
            ShowTime = Day, showCD = 2 * Hour,
            activityStartTime = "2026-12-20 00:00:00", activityEndTime = "2027-02-28 23:59:59",
            rewards = [Item.Coin, Item.Bill, 60002], rewardNums = [8000, 120, 1],
            posList = "-120,0|0,0|120,0",
        },
    ];
}
