/*
 * Builds the store table by joining hand-written gift, bill and coin rows with a generated row per
 * building material and the rows of LimitGifts. Tables.Build calls Rows, which puts the pages
 * first and the limited gifts last. Ids have to be unique across both sources, because
 * Tables.Files keys the table by id and throws on a repeat.
 */
namespace Zorvat.ContentTool;

/// <summary>The store's rows: the four pages here, the limited gifts after them.</summary>
public static class StoreTable
{
    public static List<StoreData> Rows() => [.. Pages(), .. LimitGifts.LimitGiftRows()];

    /// <summary>The store pages 1 to 4: gift bags, bills, coins and material packs.</summary>
    public static List<StoreData> Pages()
    {
        // Fills a plain row and uses its id as the icon name. Rewards and amounts pair up by
        // position, so both arrays need the same length.
        StoreData Pack(int id, int page, string name, string desc, int priceId, int priceNum, int[] rewards, int[] nums) => new()
        {
            id = id, page = page, name = name, desc = desc, icon = id.ToString(), priceId = priceId, priceNum = priceNum,
            rewards = rewards.ToList(), rewardNums = nums.ToList(),
        };
        var rows = new List<StoreData>
        {
            new()
            {
                id = 10001, page = 1, name = "每日免费礼包", desc = "每天都可以免费领取一次", icon = "10001",
                receivedHint = ["今天已经领取过了", "明天再来领取吧"], priceId = Item.Bill, priceNum = 0, isDaily = true,
                rewards = [Item.Coin, Item.Bill], rewardNums = [100, 2],
                randomRewardsMultiples = [1, 2, 3], randomExplodeRates = [0.6f, 0.3f, 0.1f],
            },
            new()
            {
                id = 10002, page = 1, name = "新手礼包", desc = "6", icon = "10002", priceId = -1, priceNum = 6, maxCount = 1,
                rewards = [Item.Coin, Item.Bill, Item.Nail, Item.Hammer, Item.Wood], rewardNums = [2000, 60, 5, 5, 5],
            },
            // Bills: the first buy of each pack is doubled.
            Pack(50001, 2, "一小堆绿钞", "60", -1, 6, [Item.Bill], [60]),
            Pack(50002, 2, "一袋绿钞", "330", -1, 30, [Item.Bill], [330]),
            Pack(50003, 2, "一箱绿钞", "800", -1, 68, [Item.Bill], [800]),
            Pack(30001, 3, "一小堆金币", "500", Item.Bill, 10, [Item.Coin], [500]),
            Pack(30002, 3, "一袋金币", "2800", Item.Bill, 50, [Item.Coin], [2800]),
            Pack(30003, 3, "一箱金币", "6000", Item.Bill, 100, [Item.Coin], [6000]),
        };
        // Needs a name for every entry of Progression.AllMaterials, since the lookup below throws
        // on a missing key.
        var materialNames = new Dictionary<int, string>
        {
            [Item.Saw] = "锯子", [Item.Shovel] = "铁锹", [Item.Axe] = "斧头", [Item.Brick] = "砖块", [Item.Glass] = "玻璃",
            [Item.Screw] = "螺丝", [Item.Nail] = "钉子", [Item.Hammer] = "锤子", [Item.Wood] = "木板",
        };
        // Ids follow the order of AllMaterials from 40001 up, so reordering that list gives a
        // material another id.
        var n = 1;
        foreach (var m in Progression.AllMaterials)
        {
            // Materials with an id below 300 cost 3 bills, the others 2.
            var row = Pack(40000 + n++, 4, materialNames[m], "1", Item.Bill, m < 200 ? 3 : m < 300 ? 3 : 2, [m], [1]);
            row.maxNum = 10;
            rows.Add(row);
        }
        return rows;
    }
}
