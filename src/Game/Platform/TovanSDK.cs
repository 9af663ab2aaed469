using Zorvat.Engine;

namespace Zorvat.Platform;

/// <summary>
/// Facade of the device platform SDK. On the desktop there is no device SDK: this stand-in answers a local
/// user id, logs what it is sent and ends the game on exit.
/// </summary>
public static class TovanSDK
{
    public sealed class User
    {
        /// <summary>The player's user id; on the desktop a stable id kept in the key-value store.</summary>
        public string getUid()
        {
            const string key = "Zorvat_DesktopUid";
            var uid = KeyValueStore.GetString(key, "");
            if (uid.Length == 0)
            {
                uid = Guid.NewGuid().ToString("N")[..16];
                KeyValueStore.SetString(key, uid);
                KeyValueStore.Save();
            }
            return uid;
        }
    }

    public static User? user { get; private set; }
    public static SDKCallback? Callback { get; private set; }
    public static bool IsInitialized => user != null;

    /// <summary>Raw JSON of the package-list data; the desktop build sends none by itself.</summary>
    public static event Action<string?>? OnGotPackageListDataEvent;

    public static void Init(SDKCallback callback)
    {
        if (IsInitialized) return;
        Callback = callback;
        user = new User();
        Log.Info("TovanSDK: initialised (desktop stand-in).");
    }

    /// <summary>Forgets the facade's state; a new game world starts uninitialised.</summary>
    internal static void ResetForTests()
    {
        user = null;
        Callback = null;
        OnGotPackageListDataEvent = null;
    }

    public static void RaisePackageListData(string? json) => OnGotPackageListDataEvent?.Invoke(json);

    public static void ExitGame()
    {
        if (!IsInitialized) return;
        Log.Info("TovanSDK: exit requested.");
        EngineHost.Current?.Quit();
    }

    public static void SendStreamEvent(string eventName, string param, bool newUserEvent = false)
    {
        Log.Info($"SendStreamEvent:{eventName} {param} {newUserEvent}");
    }

    public static void showTestToast(string message)
    {
        if (IsInitialized) Log.Info("Toast: " + message);
    }
}
