using Zorvat.Engine;

namespace Zorvat.Platform;

/// <summary>One class of the device's platform SDK, reached by method name as on the phone.</summary>
public interface IDeviceClass
{
    /// <summary>Runs the named static method. An unknown method throws, as the phone's bridge does.</summary>
    object? CallStatic(string method, params object?[] args);
}

/// <summary>The platform SDK that stands where the phone's would be; it opens its classes by role.</summary>
public interface IDeviceSdk
{
    IDeviceClass? FindClass(string name);
}

/// <summary>The roles of the SDK classes the game calls.</summary>
public static class DeviceClasses
{
    public const string Account = "account";
    public const string Analytics = "analytics";
    public const string Log = "log";
    public const string Pages = "pages";
    public const string Ads = "ads";
}

/// <summary>
/// The game's door to the platform SDK's classes. Calls never report failure to the game: without an SDK, or
/// for a class or method the SDK lacks, they give the caller's default and log why.
/// </summary>
public static class DeviceBridge
{
    /// <summary>The platform SDK of this process; none means every call answers its default.</summary>
    public static IDeviceSdk? Sdk { get; internal set; }

    public static IDeviceClass? Open(string name) => Sdk?.FindClass(name);

    public static void Call(IDeviceClass? cls, string method, params object?[] args) => Ask<object?>(cls, method, null, args);

    /// <summary>A call that answers; <paramref name="fallback"/> when there is no class, the call fails or answers another type.</summary>
    public static T Ask<T>(IDeviceClass? cls, string method, T fallback, params object?[] args)
    {
        if (cls == null) return fallback;
        try
        {
            var r = cls.CallStatic(method, args);
            return r is T t ? t : fallback;
        }
        catch (Exception e)
        {
            Log.Warning("Device call " + method + " failed: " + e.Message);
            return fallback;
        }
    }
}
