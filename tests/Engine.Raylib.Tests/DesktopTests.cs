/*
 * Checks the desktop program both by direct call and from outside. Command-line parsing, window
 * fitting and the oversized window run inside the test process, while the missing-display,
 * screenshot and signal tests start Zorvat.dll as a child and judge it by exit code, output and
 * the files it leaves. Each child gets a fresh temporary folder through ZORVAT_DATA_DIR, where its
 * log and settings are then read. The signal test also plants the settings file before the start,
 * so the helpers that write and read it share one player id and key. A failed check throws before
 * the folder is deleted, which leaves its files for inspection.
 */
using System.Globalization;
using System.Diagnostics;
using Xunit;
using Zorvat.Desktop;

namespace Zorvat.Engine.Raylib.Tests;

public sealed class DesktopTests
{
    /// <summary>
    /// An option left out comes back as null, or as DefaultScreenshotFrames for the frame count,
    /// which holds even when a screenshot is asked for.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null, DesktopOptions.DefaultScreenshotFrames)]
    [InlineData(new[] { "--content", "c", "--screenshot", "s.png", "--frames", "3" }, "c", "s.png", 3)]
    [InlineData(new[] { "--screenshot", "s.png" }, null, "s.png", DesktopOptions.DefaultScreenshotFrames)]
    public void Command_line_is_read(string[] args, string? content, string? shot, int frames)
    {
        var o = DesktopOptions.Parse(args, out _);
        Assert.NotNull(o);
        Assert.Equal((content, shot, frames), (o.ContentDir, o.ScreenshotPath, o.Frames));
    }

    /// <summary>
    /// Refused are an option without its value, a frame count of zero, a count that is no number,
    /// and --fullscreen. Refusal means a null result with the reason in the out parameter.
    /// </summary>
    [Theory]
    [InlineData("--content")]
    [InlineData("--screenshot")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--fullscreen")]
    public void A_wrong_command_line_is_refused_with_a_reason(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var problem));
        Assert.NotEmpty(problem);
    }

    [Theory]
    [InlineData(null)]       // no display named
    [InlineData(":4711")]    // a display nobody serves
    public async Task Without_a_display_it_says_so_in_one_line_and_exits_with_its_status(string? display)
    {
        var work = Directory.CreateTempSubdirectory("zorvat-nodisplay-");
        // An earlier log is planted so the last check can tell that it was moved to zorvat.log.1
        // rather than overwritten or appended to.
        File.WriteAllText(Path.Combine(work.FullName, "zorvat.log"), "the last run\n");
        var psi = ProgramStart("--screenshot", Path.Combine(work.FullName, "x.png"));
        // The child inherits this process's environment, so DISPLAY has to be removed for the null
        // case to really name no display.
        psi.Environment.Remove("DISPLAY");
        if (display != null) psi.Environment["DISPLAY"] = display;
        psi.Environment["ZORVAT_DATA_DIR"] = work.FullName;
        using var p = Process.Start(psi)!;
        // Both pipes are read while waiting, because a child that fills an unread pipe blocks on
        // its write and would never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), "the program did not exit");

        Assert.Equal(Program.NoDisplayExitCode, p.ExitCode);
        // The streams are joined so that the one message may arrive on either, while any extra
        // line on the other, such as a stack trace, still fails the count.
        var lines = (await stdout + await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("No display could be opened", lines[0]);
        Assert.Contains("xvfb-run", lines[0]);
        // This run's log says the same; the last run's is kept beside it.
        Assert.Contains("No display could be opened", File.ReadAllText(Path.Combine(work.FullName, "zorvat.log")));
        Assert.Equal("the last run\n", File.ReadAllText(Path.Combine(work.FullName, "zorvat.log.1")));
        work.Delete(true);
    }

    /// <summary>
    /// Starts Zorvat.dll through "dotnet exec" on the test assembly's own runtimeconfig and deps
    /// files, so its dependencies are resolved from what was built for the tests. The host's
    /// options must stand before the dll path; whatever follows it reaches the program as its own
    /// arguments. Callers add the environment, and may still change the command, before starting
    /// it.
    /// </summary>
    private static ProcessStartInfo ProgramStart(params string[] args)
    {
        var baseDir = AppContext.BaseDirectory;
        var self = typeof(DesktopTests).Assembly.GetName().Name;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     "exec", "--runtimeconfig", Path.Combine(baseDir, self + ".runtimeconfig.json"),
                     "--depsfile", Path.Combine(baseDir, self + ".deps.json"), Path.Combine(baseDir, "Zorvat.dll"),
                 })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>The real program in its own process: boot scene, screenshot, log file in the data folder.</summary>
    [WindowFact]
    public void Screenshot_option_saves_the_title_screen_and_exits()
    {
        var display = VirtualDisplay.Ensure();
        var work = Directory.CreateTempSubdirectory("zorvat-desktop-");
        var shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "desktop-boot.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        // An older picture is removed so that the one decoded below can only come from this run.
        // The folder is created first because File.Delete tolerates a missing file but not a
        // missing folder.
        File.Delete(shot);
        var content = Content.Locate() ?? RepoContent();
        var baseDir = AppContext.BaseDirectory;
        var self = typeof(DesktopTests).Assembly.GetName().Name;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     "exec", "--runtimeconfig", Path.Combine(baseDir, self + ".runtimeconfig.json"),
                     "--depsfile", Path.Combine(baseDir, self + ".deps.json"), Path.Combine(baseDir, "Zorvat.dll"),
                     "--content", content, "--screenshot", shot, "--frames", "60",
                 })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["ZORVAT_DATA_DIR"] = work.FullName;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the program did not exit after its screenshot");
        // The message is built even when the check passes, so Result waits here until both streams
        // have ended.
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout.Result} {stderr.Result}");
        // On a machine without sound the drivers' own complaints stay off the terminal; the game warns once.
        Assert.DoesNotContain("ALSA lib", stderr.Result);

        var img = Content.DecodeImage(File.ReadAllBytes(shot), shot)!;
        Assert.Equal((1280, 720), (img.Width, img.Height));
        // After a second the black cover has faded and the cream title stands in the upper middle.
        var corner = img.GetPixel(20, 20);
        // Channels run from 0 to 1, so a black cover sums to 0 and full white to 3; the limit of
        // 0.6 is an average of 0.2 per channel.
        Assert.True(corner.R + corner.G + corner.B > 0.6f, $"still dark at the corner: {Hex(corner)}");
        // Counts cream samples: the upper limit on blue keeps pure white out. Every second pixel
        // of a 480 by 140 box gives 240 × 70 = 16,800 samples, of which more than 200 must match.
        var white = 0;
        for (var y = 160; y < 300; y += 2)
            for (var x = 400; x < 880; x += 2)
                if (img.GetPixel(x, y) is { R: > 0.95f, G: > 0.92f, B: > 0.78f and < 0.92f }) white++;
        Assert.True(white > 200, $"no title text ({white} white samples)");
        Assert.Contains("Screenshot written", File.ReadAllText(Path.Combine(work.FullName, "zorvat.log")));
        work.Delete(true);
    }

    /// <summary>
    /// A logout, a shutdown or Ctrl+C while the game is up ends it as the window's close does: its save written
    /// (the game record stamped at the quit), the store closed, status 0.
    /// </summary>
    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_quit_by_signal_writes_the_save_closes_the_store_and_exits_cleanly(string signal)
    {
        var work = Directory.CreateTempSubdirectory("zorvat-signal-");
        // A player past the tutorial, whose saves no tutorial step holds back.
        PastTheTutorial(Path.Combine(work.FullName, "settings.json"));
        var psi = ProgramStart("--content", Content.Locate() ?? RepoContent(), "--start");
        // Started as from a terminal: a test run in the background hands its children SIGINT ignored.
        psi.ArgumentList.Insert(0, psi.FileName);
        // Both inserts go to the front, so the later one ends up first: env, its option, then
        // dotnet and its arguments. env replaces itself with the command instead of starting a
        // child, so p.Id stays the id of the game and the kill below reaches it.
        psi.ArgumentList.Insert(0, "--default-signal=INT,HUP,TERM");
        psi.FileName = "env";
        psi.Environment["DISPLAY"] = VirtualDisplay.Ensure();
        psi.Environment["ZORVAT_DATA_DIR"] = work.FullName;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        // The list of the images the start needed is kept the moment the main scene is playable.
        var upMark = Path.Combine(work.FullName, "start-images.txt");
        // The wait ends on the file, after 90 seconds or when the process exits; the two checks
        // after it tell an early exit from a start that took too long.
        var up = Stopwatch.StartNew();
        while (!File.Exists(upMark) && up.Elapsed.TotalSeconds < 90 && !p.HasExited) Thread.Sleep(200);
        if (p.HasExited) Assert.Fail($"the game ended before the signal: {stdout.Result} {stderr.Result}");
        Assert.True(File.Exists(upMark), "the main scene did not come up");
        // Taken before the signal is sent, so that a record stamped later must come from the quit
        // and not from a save made during play.
        var sent = DateTime.Now;

        using (var kill = Process.Start("kill", new[] { "-" + signal, p.Id.ToString(CultureInfo.InvariantCulture) })!) kill.WaitForExit();
        Assert.True(p.WaitForExit(30_000), "the program did not exit on the signal");

        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout.Result} {stderr.Result}");
        Assert.Contains("Quit on SIG" + signal, File.ReadAllText(Path.Combine(work.FullName, "zorvat.log")));
        var game = SavedGame(Path.Combine(work.FullName, "settings.json"));
        // One second of slack is allowed, so a stamp slightly before the signal still passes.
        Assert.True(game.lastActiveTime >= sent.AddSeconds(-1), $"the game record was last saved at {game.lastActiveTime:O}, before the signal at {sent:O}");
        work.Delete(true);
    }

    private const string PlayerId = "100";
    /// <summary>
    /// The same key enciphers both the names and the values of the records, here and in SavedGame.
    /// </summary>
    private static string Key => PlayerId + Zorvat.Core.SaveSettings.KeySuffix;

    /// <summary>A settings file holding only a player id and a tutorial record past every level.</summary>
    private static void PastTheTutorial(string settings)
    {
        // The record's name and content are both enciphered, while the player id stays readable
        // because the key is built from it.
        var record = Zorvat.Core.SaveJson.Write(new Saveables.Tutorial { lastLevel = 1000 }, typeof(Saveables.Tutorial));
        var strings = new System.Text.Json.Nodes.JsonObject
        {
            [Zorvat.Core.SaveSettings.PlayerIdKey] = PlayerId,
            [Zorvat.Core.SaveCipher.Encrypt(nameof(Saveables.Tutorial), Key)] = Zorvat.Core.SaveCipher.Encrypt(record, Key),
        };
        File.WriteAllText(settings, new System.Text.Json.Nodes.JsonObject { ["format"] = 1, ["strings"] = strings, ["ints"] = new System.Text.Json.Nodes.JsonObject() }.ToJsonString());
    }

    /// <summary>The game record in a settings file, deciphered as the game reads it.</summary>
    private static Saveables.Game SavedGame(string settings)
    {
        var strings = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllBytes(settings))!["strings"]!.AsObject();
        // Checked first because the key depends on the id: had the game replaced it, the lookup
        // below would miss and wrongly report that nothing was saved.
        Assert.Equal(PlayerId, (string?)strings[Zorvat.Core.SaveSettings.PlayerIdKey]);
        // The record is found by its enciphered name, which relies on Encrypt giving the same text
        // for the same name and key.
        var stored = (string?)strings[Zorvat.Core.SaveCipher.Encrypt(nameof(Saveables.Game), Key)];
        Assert.False(string.IsNullOrEmpty(stored), "no game record was saved");
        return (Saveables.Game)Zorvat.Core.SaveJson.Read(Zorvat.Core.SaveCipher.Decrypt(stored!, Key), typeof(Saveables.Game))!;
    }

    /// <summary>The checkout's content folder, for builds whose output lives outside the checkout.</summary>
    private static string RepoContent([System.Runtime.CompilerServices.CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "content"));

    /// <summary>
    /// Each row holds the size asked for, the screen and the expected window. Width and height are
    /// limited separately without keeping the proportions: 1280 × 720 on a 960 × 720 screen becomes
    /// 960 × 720.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 960, 720, 960, 720)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 1024, 600, 1024, 600)]
    [InlineData(1280, 720, 0, 0, 1280, 720)] // the screen unknown: as asked
    public void The_window_is_at_most_the_screen(int w, int h, int screenW, int screenH, int expectW, int expectH) =>
        Assert.Equal((expectW, expectH), RaylibBackend.RaylibBackend.FitToScreen(w, h, screenW, screenH));

    [WindowFact]
    public void A_window_asked_larger_than_the_screen_opens_at_the_screen_size()
    {
        VirtualDisplay.Ensure();
        using var backend = new RaylibBackend.RaylibBackend(new RaylibBackend.RaylibWindowOptions { Width = 6000, Height = 5000 });
        var (sw, sh) = backend.MonitorSize;
        // With an unknown screen size there would be no limit to test, so a real one is required
        // first.
        Assert.True(sw > 0 && sh > 0);
        Assert.Equal((sw, sh), (backend.ScreenWidth, backend.ScreenHeight));
    }

    /// <summary>
    /// Formats a colour for failure messages with alpha left out; bytes 255, 128, 0 give #FF8000.
    /// </summary>
    private static string Hex(Color c) => $"#{c.R8:X2}{c.G8:X2}{c.B8:X2}";
}
