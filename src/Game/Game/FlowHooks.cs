using System.Collections;
using Zorvat.Core;

namespace Zorvat.GameFlow;

/// <summary>
/// What the game flow asks of the subsystems built on it: the map, the supermarket, the farm, the railway and
/// the title screen. The composition root fills every hook at each run's start, each a call that finds the
/// current manager, and <see cref="Reset"/> puts back the neutral answers below.
/// </summary>
public static class FlowHooks
{
    /// <summary>The saved manager of a record type, made on first ask; null for the game's own record.</summary>
    public static Func<Type, ISaveable?> SavedManager { get; set; } = static _ => null;

    /// <summary>The game manager wakes: the map's quit input is told to it and the camera takes the config's bounds.</summary>
    public static Action<GameMgr> GameAwake { get; set; } = static _ => { };

    /// <summary>The game manager goes away: the map's quit input forgets it.</summary>
    public static Action<GameMgr> GameGone { get; set; } = static _ => { };

    /// <summary>The supermarket's room is built for its level, the fixed buildings with it.</summary>
    public static Action BuildMarketRoom { get; set; } = static () => { };

    /// <summary>Everyone the street and the market can send out, made a copy at a time.</summary>
    public static Func<IEnumerable> FillCrowds { get; set; } = static () => Array.Empty<object>();

    /// <summary>The map is ready behind the title: the refused-words list is read and the title goes away.</summary>
    public static Action MapReady { get; set; } = static () => { };

    /// <summary>The boot's content is ready: the title fades out.</summary>
    public static Action FadeTitle { get; set; } = static () => { };

    /// <summary>The supermarket's sales while the player was away, computed over the seconds given.</summary>
    public static Func<float, IEnumerator> ComputeOfflineSales { get; set; } = static _ => Array.Empty<object>().GetEnumerator();

    /// <summary>Shows the offline sales' reward, when there is one to show.</summary>
    public static Action ShowOfflineSales { get; set; } = static () => { };

    /// <summary>Customers stop (false) or start again (true) coming to the market.</summary>
    public static Action<bool> SetCustomersComing { get; set; } = static _ => { };

    /// <summary>The supermarket's level; its setter is the save's load and a new game's start.</summary>
    public static Func<int> GetMarketLevel { get; set; } = static () => 1;
    public static Action<int> SetMarketLevel { get; set; } = static _ => { };

    /// <summary>A map mode is entered: the market's customers and cashiers leave the floor.</summary>
    public static Action HideMarketPeople { get; set; } = static () => { };

    /// <summary>A map mode that touched the interior is left: the market checks its walkways and brings its people back.</summary>
    public static Action CheckMarketWays { get; set; } = static () => { };

    /// <summary>The environment value of the streetscapes placed on the map.</summary>
    public static Func<int> StreetEnvironment { get; set; } = static () => 0;

    /// <summary>Plots of an id placed on the map.</summary>
    public static Func<int, int> FarmlandsPlaced { get; set; } = static _ => 0;

    /// <summary>Shelves of a category placed in the market.</summary>
    public static Func<int, int> ShelvesPlaced { get; set; } = static _ => 0;

    /// <summary>The player rose from the first level given to the second: railway lines open and portraits are reached.</summary>
    public static Action<int, int> PlayerLevelledUp { get; set; } = static (_, _) => { };

    /// <summary>A count of a market item changed: the market sees whether it can level up.</summary>
    public static Action MarketItemChanged { get; set; } = static () => { };

    /// <summary>The warehouse's counts changed: the order center's red dot follows them.</summary>
    public static Action WarehouseChanged { get; set; } = static () => { };

    /// <summary>A tap on the map that was not a drag, read once.</summary>
    public static Func<bool> MapTapped { get; set; } = static () => false;

    /// <summary>Back to the neutral answers (a new game world).</summary>
    public static void Reset()
    {
        SavedManager = static _ => null;
        GameAwake = static _ => { };
        GameGone = static _ => { };
        BuildMarketRoom = static () => { };
        FillCrowds = static () => Array.Empty<object>();
        MapReady = static () => { };
        FadeTitle = static () => { };
        ComputeOfflineSales = static _ => Array.Empty<object>().GetEnumerator();
        ShowOfflineSales = static () => { };
        SetCustomersComing = static _ => { };
        GetMarketLevel = static () => 1;
        SetMarketLevel = static _ => { };
        HideMarketPeople = static () => { };
        CheckMarketWays = static () => { };
        StreetEnvironment = static () => 0;
        FarmlandsPlaced = static _ => 0;
        ShelvesPlaced = static _ => 0;
        PlayerLevelledUp = static (_, _) => { };
        MarketItemChanged = static () => { };
        WarehouseChanged = static () => { };
        MapTapped = static () => false;
    }
}
