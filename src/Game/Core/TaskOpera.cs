/*
 * Names the counted actions that subsystems pass first to TaskReports.Report, and the task kinds.
 */
namespace Zorvat.Core;

/// <summary>The counted player actions of the tasks.</summary>
public enum TaskOpera
{
    Gather = 1,
    Plant = 2,
    UpperShelf = 3,
    LowerShelf = 4,
    Build = 5,
    CompleteOrder = 6,
    Expand = 7,
    Upgrade = 8,
    Decorate = 9,
    Login = 10,
    GetBill = 11,
    GetGold = 12,
    GetProduct = 13,
    Purchase = 14,
    AmbientValue = 15,
    SatisfiedValue = 16,
    OfflineIncome = 17,
    GetFreeGift = 18,
    BusinessValue = 19,
    Product = 20,
}

/// <summary>
/// Numbered from 1 like TaskOpera, so an unset value, 0, matches no named member.
/// </summary>
public enum TaskType
{
    Main = 1,
    Daily = 2,
    Achieve = 3,
}
