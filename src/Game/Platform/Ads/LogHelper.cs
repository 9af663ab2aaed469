/*
 * Sends the ad module's messages to the engine log or the platform SDK, as two static switches
 * decide.
 */
using Zorvat.Engine;

namespace Zorvat.Platform;

/// <summary>The ad module's log switchboard; with the default switches only formatted error lines are written.</summary>
public static class LogHelper
{
    public static bool openLog;
    public static bool useSDKLog;

    private static void Write(string message, bool error)
    {
        // The SDK route takes only the text, so the error mark is lost there.
        if (useSDKLog) PlatManager.CurrentPlat.log(message);
        else if (error) Log.Error(message);
        else Log.Info(message);
    }

    /// <summary>
    /// A lone string binds here and is written as is, so braces in it are not parsed.
    /// </summary>
    public static void logI(string message)
    {
        if (openLog) Write(message, false);
    }

    public static void logI(string format, params object?[] args)
    {
        if (openLog) Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args), false);
    }

    public static void logE(string message)
    {
        if (openLog) Write(message, true);
    }

    public static void logE(string format, params object?[] args) =>
        Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args), true);
}
