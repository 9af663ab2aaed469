namespace Zorvat.Engine;

/// <summary>Where the game keeps the player's files.</summary>
public static class DataPaths
{
    public const string AppFolderName = "Zorvat";

    /// <summary>The settings store's file name inside <see cref="DataFolder"/>.</summary>
    public const string SettingsFileName = "settings.json";

    /// <summary>
    /// $ZORVAT_DATA_DIR when set; on Linux $XDG_DATA_HOME/Zorvat or ~/.local/share/Zorvat;
    /// elsewhere the platform's per-user application-data folder.
    /// </summary>
    public static string DataFolder
    {
        get
        {
            var overridden = Environment.GetEnvironmentVariable("ZORVAT_DATA_DIR");
            if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
            if (OperatingSystem.IsLinux())
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                // The XDG rules ignore relative paths.
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                return Path.Combine(home, ".local", "share", AppFolderName);
            }
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
        }
    }

    public static string SettingsFile => Path.Combine(DataFolder, SettingsFileName);
}
