using System.Text.Json.Serialization;
using Configs;

namespace Zorvat;

/// <summary>
/// Compile-time JSON metadata of the config tables, so the first load does not pay for reflection.
/// Rows are plain public fields; unknown members are ignored.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    AllowTrailingCommas = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(CfgAppID))]
[JsonSerializable(typeof(CfgResourcePath))]
[JsonSerializable(typeof(CfgConstant))]
[JsonSerializable(typeof(CfgLevel))]
[JsonSerializable(typeof(CfgUnlockBlock))]
[JsonSerializable(typeof(CfgConsumption))]
[JsonSerializable(typeof(CfgProduct))]
[JsonSerializable(typeof(CfgProduction))]
[JsonSerializable(typeof(CfgWarehouseLevel))]
[JsonSerializable(typeof(CfgFarmland))]
[JsonSerializable(typeof(CfgWorkshop))]
[JsonSerializable(typeof(CfgStreetscape))]
[JsonSerializable(typeof(CfgMarketLevel))]
[JsonSerializable(typeof(CfgShelf))]
[JsonSerializable(typeof(CfgDecoration))]
[JsonSerializable(typeof(CfgWallpaper))]
[JsonSerializable(typeof(CfgFloor))]
[JsonSerializable(typeof(CfgHanging))]
[JsonSerializable(typeof(CfgStore))]
[JsonSerializable(typeof(CfgNPC))]
[JsonSerializable(typeof(CfgRailwayOrder))]
[JsonSerializable(typeof(CfgRailwayMainLine))]
[JsonSerializable(typeof(CfgTutorial))]
[JsonSerializable(typeof(CfgLanguage))]
[JsonSerializable(typeof(CfgDisallow))]
[JsonSerializable(typeof(CfgSurname))]
[JsonSerializable(typeof(CfgMaleName))]
[JsonSerializable(typeof(CfgFemaleName))]
[JsonSerializable(typeof(CfgPlayerPortrait))]
[JsonSerializable(typeof(CfgGameAudio))]
[JsonSerializable(typeof(CfgTask))]
[JsonSerializable(typeof(CfgTaskActive))]
[JsonSerializable(typeof(CfgGiftBox))]
internal sealed partial class ConfigJsonContext : JsonSerializerContext
{
}
