/*
 * Checks that the key-value store keeps its entries across sessions and protects them when its
 * file or backup is damaged, locked or impossible to write. The store is static, so the tests
 * share it: constructor and Dispose both close it, and each test gets its own temporary folder.
 * Close followed by Open plays the part of a game restart, and two files matter, the store and a
 * backup one generation older. A damaged file is set aside and replaced, whereas one that exists
 * but cannot be read blocks writing. Messages from the static log are collected in _log.
 */
using System.Text;
using Xunit;

namespace Zorvat.Engine.Tests.IO;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zorvat-store-").FullName;
    private readonly List<(LogLevel Level, string Message)> _log = new();
    private string StorePath => Path.Combine(_dir, "settings.json");

    public KeyValueStoreTests()
    {
        // Closes whatever an earlier test may have left open, so this one begins with an empty
        // store without a file.
        KeyValueStore.Close();
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        // Close can still flush entries to disk, so it has to come before the folder is deleted.
        KeyValueStore.Close();
        Directory.Delete(_dir, recursive: true);
    }

    private void OnLog(LogLevel level, string message) => _log.Add((level, message));

    private void Reopen()
    {
        // Close writes pending entries by itself, so tests that call Reopen need no Save first.
        KeyValueStore.Close();
        KeyValueStore.Open(StorePath);
    }

    [Fact]
    public void Entries_survive_a_reopen_with_their_types()
    {
        KeyValueStore.Open(StorePath);
        KeyValueStore.SetString("name", "小明 \"quoted\" \\ / + = \n end");
        KeyValueStore.SetString("empty", "");
        KeyValueStore.SetInt("min", int.MinValue);
        KeyValueStore.SetInt("max", int.MaxValue);
        KeyValueStore.SetInt("flipped", 5);
        // Setting a text under a key that held an int replaces the int, so after the reopen GetInt
        // falls back to its default of -1 instead of returning 5.
        KeyValueStore.SetString("flipped", "now a text");
        KeyValueStore.SetString("gone", "x");
        KeyValueStore.DeleteKey("gone");
        Reopen();

        Assert.Equal("小明 \"quoted\" \\ / + = \n end", KeyValueStore.GetString("name"));
        Assert.True(KeyValueStore.HasKey("empty"));
        // A stored empty text counts as present: the default is for missing keys, not for empty
        // values.
        Assert.Equal("", KeyValueStore.GetString("empty", "default"));
        Assert.Equal(int.MinValue, KeyValueStore.GetInt("min"));
        Assert.Equal(int.MaxValue, KeyValueStore.GetInt("max"));
        Assert.Equal("now a text", KeyValueStore.GetString("flipped"));
        Assert.Equal(-1, KeyValueStore.GetInt("flipped", -1));
        Assert.False(KeyValueStore.HasKey("gone"));
        Assert.Equal("fallback", KeyValueStore.GetString("gone", "fallback"));
    }

    [Fact]
    public void Without_open_the_store_lives_in_memory_and_writes_no_file()
    {
        KeyValueStore.SetInt("a", 1);
        KeyValueStore.Save();
        // Gives any write that Save may have started time to finish, so the checks below do not
        // run ahead of it.
        KeyValueStore.WaitForWrites();
        Assert.Equal(1, KeyValueStore.GetInt("a"));
        Assert.Null(KeyValueStore.FilePath);

        KeyValueStore.Open(StorePath);
        // Opening a file drops what was held in memory; the entry is not carried over into the
        // file's store.
        Assert.False(KeyValueStore.HasKey("a"));
    }

    [Fact]
    public void The_backup_is_the_file_as_it_was_at_launch_however_often_the_game_flushes()
    {
        KeyValueStore.Open(StorePath);
        KeyValueStore.SetInt("v", 1);
        Reopen();
        // Reopen wrote v = 1 on closing, and the new launch then copied that file to the backup.
        Assert.Contains("\"v\":1", File.ReadAllText(KeyValueStore.BackupPathOf(StorePath)));

        for (var v = 2; v <= 4; v++)
        {
            KeyValueStore.SetInt("v", v);
            KeyValueStore.Save();
            // Save may return before the file is on disk, so the wait must come before the files
            // are read.
            KeyValueStore.WaitForWrites();
        }

        Assert.Contains("\"v\":4", File.ReadAllText(StorePath));
        Assert.Contains("\"v\":1", File.ReadAllText(KeyValueStore.BackupPathOf(StorePath)));
        // A leftover .tmp file would mean that a write did not run to its end.
        Assert.False(File.Exists(StorePath + ".tmp"));

        // The next launch moves the backup on by one generation.
        Reopen();
        Assert.Contains("\"v\":4", File.ReadAllText(KeyValueStore.BackupPathOf(StorePath)));
    }

    [Fact]
    public void A_held_backup_stays_the_generation_before_until_it_is_released()
    {
        KeyValueStore.Open(StorePath);
        KeyValueStore.SetInt("v", 1);
        Reopen();
        KeyValueStore.SetInt("v", 2);
        // State from here on: the file holds 2 and the backup 1, since the backup was taken at the
        // reopen, before 2 was set.
        KeyValueStore.Close();
        var backup = KeyValueStore.BackupPathOf(StorePath);

        // A launch that ends before it vouches for its file, however often it flushed, leaves the backup alone.
        KeyValueStore.Open(StorePath, holdBackup: true);
        Assert.True(KeyValueStore.BackupHeld);
        KeyValueStore.SetInt("v", 3);
        KeyValueStore.Save();
        KeyValueStore.WaitForWrites();
        KeyValueStore.Close();
        // The file has moved from 2 to 3 in the meantime. An ordinary Open would have moved the
        // backup on to 2.
        Assert.Contains("\"v\":1", File.ReadAllText(backup));

        // Released, the backup becomes the file as that launch found it, not as it flushed it since.
        KeyValueStore.Open(StorePath, holdBackup: true);
        KeyValueStore.SetInt("v", 4);
        KeyValueStore.Save();
        // By now the flush has already put 4 in the file, so the backup's 3 must come from what
        // Open loaded and not from a copy made at this point.
        KeyValueStore.ReleaseBackup();
        KeyValueStore.WaitForWrites();
        Assert.False(KeyValueStore.BackupHeld);
        Assert.Contains("\"v\":3", File.ReadAllText(backup));
        Assert.Contains("\"v\":4", File.ReadAllText(StorePath));
        Assert.False(File.Exists(backup + ".tmp"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_needed_backup_that_cannot_be_read_blocks_writing_and_both_files_stay(bool mainDamaged)
    {
        KeyValueStore.Open(StorePath);
        KeyValueStore.SetString("v", "precious");
        Reopen();
        KeyValueStore.SetString("v", "newer");
        // Leaves "newer" in the file and "precious" in the backup, so the last assertion can tell
        // which of the two was used.
        KeyValueStore.Close();
        var backup = KeyValueStore.BackupPathOf(StorePath);
        var backupBefore = File.ReadAllBytes(backup);
        // Both cases make the backup necessary: a file of broken JSON and a file that is gone.
        if (mainDamaged) File.WriteAllText(StorePath, "{\"strings\":");
        else File.Delete(StorePath);

        // FileShare.None keeps the store from opening the backup. The data in it is intact, which
        // is why it must be neither set aside nor overwritten.
        using (new FileStream(backup, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            KeyValueStore.Open(StorePath, holdBackup: true);
            Assert.NotNull(KeyValueStore.WriteBlocked);
            KeyValueStore.SetString("v", "a new game");
            // Closing would normally flush "a new game". It happens while the backup is still
            // locked, and the block must hold it back.
            KeyValueStore.Close();
        }

        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Message.Contains("backup") && l.Message.Contains("cannot be read"));
        Assert.Equal(backupBefore, File.ReadAllBytes(backup));
        // No store file in either case: the damaged one was moved aside, the deleted one was not
        // created again. Had a new file been written, the next Open would load it and pass over
        // the good backup.
        Assert.False(File.Exists(StorePath));
        Assert.Equal(mainDamaged ? 1 : 0, Directory.GetFiles(_dir, "*.damaged-*").Length);
        // Once the backup reads again, it takes over.
        KeyValueStore.Open(StorePath);
        Assert.Equal("precious", KeyValueStore.GetString("v"));
    }

    [Fact]
    public void An_entry_that_needs_a_backup_that_cannot_be_read_blocks_writing()
    {
        KeyValueStore.Open(StorePath);
        KeyValueStore.SetString("record", "good");
        Reopen();
        KeyValueStore.SetString("record", "garbled");
        // The file now holds "garbled" and the backup "good". The file itself is valid JSON; only
        // the caller can tell that the entry is bad.
        KeyValueStore.Close();
        var before = File.ReadAllBytes(StorePath);

        using (new FileStream(KeyValueStore.BackupPathOf(StorePath), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            KeyValueStore.Open(StorePath, holdBackup: true);
            // The main file loaded, so the locked backup does no harm yet. The block begins when
            // an entry is asked for from the backup and it cannot be read.
            Assert.Null(KeyValueStore.WriteBlocked);
            Assert.False(KeyValueStore.TryGetBackupString("record", out _));
            Assert.NotNull(KeyValueStore.WriteBlocked);
            KeyValueStore.SetString("record", "fresh");
            KeyValueStore.Close();
        }
        // Writing "fresh" would have replaced the entry while a good version might still sit in
        // the backup, so the file must stay as it was, byte for byte.
        Assert.Equal(before, File.ReadAllBytes(StorePath));
    }

    [Fact]
    public void A_backup_entry_is_offered_for_an_entry_that_turns_out_damaged()
    {
        KeyValueStore.Open(StorePath);
        KeyValueStore.SetString("record", "good");
        Reopen();
        KeyValueStore.SetString("record", "garbled");
        Reopen();
        // Changes only the entry in memory; the lookup below must not be affected by it.
        KeyValueStore.SetString("record", "worse");

        // The launch's own file is what was loaded; the second chance is the generation before it.
        Assert.True(KeyValueStore.TryGetBackupString("record", out var old));
        // This launch found "garbled" in the file, and an Open without a hold moves the backup on
        // to that. "good" is therefore what the backup held before this launch replaced it.
        Assert.Equal("good", old);
        Assert.False(KeyValueStore.TryGetBackupString("missing", out _));
    }

    [Fact]
    public void A_file_that_exists_but_cannot_be_read_is_left_alone_and_never_written_over()
    {
        KeyValueStore.Open(StorePath);
        KeyValueStore.SetString("v", "precious");
        KeyValueStore.Close();
        var before = File.ReadAllBytes(StorePath);

        // Another process holding the file exclusively makes it unreadable to us.
        using (new FileStream(StorePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // The lock is released right after Open, yet the block stays for the whole session.
            // Nothing was loaded, so a later flush would replace "precious" with a nearly empty
            // store.
            KeyValueStore.Open(StorePath);
        }
        Assert.NotNull(KeyValueStore.WriteBlocked);
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Message.Contains("cannot be read"));
        KeyValueStore.SetString("v", "fresh");
        KeyValueStore.Close();

        Assert.Equal(before, File.ReadAllBytes(StorePath));
        // Unreadable is not the same as damaged: the file is left in place and no copy is set
        // aside.
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
        // The block belongs to the session that failed to read. A new Open reads the file
        // normally.
        KeyValueStore.Open(StorePath);
        Assert.Equal("precious", KeyValueStore.GetString("v"));
    }

    /// <summary>
    /// Ways a file can be readable but useless: bytes that are not JSON, no content, a text broken
    /// off halfway, valid JSON that is not an object, and the right layout with a number where a
    /// text belongs. xUnit requires the member to be public and static.
    /// </summary>
    public static TheoryData<string, byte[]> Damage => new()
    {
        { "garbage bytes", new byte[] { 0xFF, 0x00, 0x13, 0x37, 0xC3 } },
        { "empty file", Array.Empty<byte>() },
        { "cut short", Encoding.UTF8.GetBytes("{\"format\":1,\"strings\":{\"v\":\"te") },
        { "wrong shape", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "wrong entry type", Encoding.UTF8.GetBytes("{\"format\":1,\"strings\":{\"v\":3},\"ints\":{}}") },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_kept_aside_and_the_backup_takes_over(string kind, byte[] damaged)
    {
        // The name is there to label the case in the test results; the discard marks the parameter
        // as used.
        _ = kind;
        KeyValueStore.Open(StorePath);
        KeyValueStore.SetString("v", "old");
        Reopen();
        KeyValueStore.SetString("v", "new");
        KeyValueStore.Close();
        // Overwrites the file after Close has written "new", so only the backup's "old" is left to
        // recover.
        File.WriteAllBytes(StorePath, damaged);

        KeyValueStore.Open(StorePath);

        Assert.Equal("old", KeyValueStore.GetString("v"));
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Message.Contains("damaged"));
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.damaged-*"));
        // The copy must match byte for byte, so that whatever can still be rescued from it is not
        // lost.
        Assert.Equal(damaged, File.ReadAllBytes(aside));

        // The next flush writes a sound file again without touching the copy kept aside.
        KeyValueStore.SetString("v", "after");
        Reopen();
        Assert.Equal("after", KeyValueStore.GetString("v"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Damaged_file_and_backup_start_an_empty_store()
    {
        File.WriteAllText(StorePath, "not json");
        File.WriteAllText(KeyValueStore.BackupPathOf(StorePath), "{\"strings\":");

        KeyValueStore.Open(StorePath);

        Assert.False(KeyValueStore.HasKey("v"));
        // Both files are set aside, one copy each. As no readable data is left to protect, writing
        // is not blocked, and the 7 below survives a reopen.
        Assert.Equal(2, Directory.GetFiles(_dir, "*.damaged-*").Length);
        KeyValueStore.SetInt("v", 7);
        Reopen();
        Assert.Equal(7, KeyValueStore.GetInt("v"));
    }

    [Fact]
    public void A_flush_that_cannot_write_is_logged_and_the_entries_stay()
    {
        // An ordinary file used as if it were a folder: no path below it can be created, so the
        // write fails on whatever platform the test runs.
        var blocked = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocked, "");
        KeyValueStore.Open(Path.Combine(blocked, "settings.json"));
        KeyValueStore.SetInt("v", 3);
        KeyValueStore.Save();
        // The failure is known only once the write has been tried, so the wait comes before the
        // log is checked.
        KeyValueStore.WaitForWrites();

        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Message.Contains("could not be written"));
        // A failed write must not cost the running game its settings: the entry is still served
        // from memory.
        Assert.Equal(3, KeyValueStore.GetInt("v"));
        Assert.True(KeyValueStore.WriteFailing);
    }

    [Fact]
    public void Data_folder_follows_the_override_then_the_platform()
    {
        // Environment variables belong to the whole process, so both are saved here and put back
        // in the finally block, whether or not the test passes.
        var saved = Environment.GetEnvironmentVariable("ZORVAT_DATA_DIR");
        var savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("ZORVAT_DATA_DIR", _dir);
            // The override is used exactly as given, with no "Zorvat" folder added. The value
            // changes within one test, so DataFolder has to look at the environment on each read
            // and not keep its first answer.
            Assert.Equal(_dir, DataPaths.DataFolder);
            Assert.Equal(Path.Combine(_dir, "settings.json"), DataPaths.SettingsFile);

            // Setting a variable to null removes it, which lets the platform rule apply.
            Environment.SetEnvironmentVariable("ZORVAT_DATA_DIR", null);
            if (OperatingSystem.IsLinux())
            {
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/xdg/data");
                Assert.Equal("/xdg/data/Zorvat", DataPaths.DataFolder);
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
                // Without XDG_DATA_HOME the folder falls back to .local/share under the user's
                // home.
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                Assert.Equal(Path.Combine(home, ".local", "share", "Zorvat"), DataPaths.DataFolder);
            }
            else
            {
                Assert.EndsWith("Zorvat", DataPaths.DataFolder);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("ZORVAT_DATA_DIR", saved);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        }
    }
}
