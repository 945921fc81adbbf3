using System.Text;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;

namespace Velmora.Tests.Prefs;

public class FilePreferenceStoreTests
{
    static Log QuietLog() => new() { Sink = null };
    static int Errors(Log log) => log.Lines.Count(l => l.Level == LogLevel.Error);

    [Fact]
    public void Values_survive_a_new_store_after_a_normal_exit()
    {
        using var dir = new TempFolder();
        using (var store = new FilePreferenceStore(dir.Path, QuietLog()))
        {
            store.SetInt("coin_collect", 450);
            store.SetInt("LevelPlayed", 7);
            store.SetInt("Player1", 1);
            store.SetInt("neg", int.MinValue);
            Assert.Equal(450, store.GetInt("coin_collect"));   // visible at once, before any commit
        }                                                       // exit: the rest is committed
        var log = QuietLog();
        var again = new FilePreferenceStore(dir.Path, log);
        Assert.Equal(450, again.GetInt("coin_collect"));
        Assert.Equal(7, again.GetInt("LevelPlayed"));
        Assert.Equal(1, again.GetInt("Player1"));
        Assert.Equal(int.MinValue, again.GetInt("neg"));
        Assert.Equal(4, again.Keys.Count);
        Assert.Equal(0, Errors(log));
    }

    [Fact]
    public void An_absent_key_reads_zero_and_is_not_present()
    {
        using var dir = new TempFolder();
        var store = new FilePreferenceStore(dir.Path, QuietLog());
        Assert.Equal(0, store.GetInt("coin_collect"));
        Assert.False(store.HasKey("coin_collect"));
        store.SetInt("coin_collect", 0);
        Assert.True(store.HasKey("coin_collect"));
        Assert.False(store.HasKey("Coin_collect"));             // case matters
    }

    [Fact]
    public void Commit_writes_only_when_something_changed()
    {
        using var dir = new TempFolder();
        var store = new FilePreferenceStore(dir.Path, QuietLog());
        store.Commit();
        Assert.False(File.Exists(store.FilePath));
        store.SetInt("a", 1);
        store.Commit();
        store.Commit();
        store.SetInt("a", 1);                                   // same value: nothing new
        store.Commit();
        Assert.Equal(1, store.CommitsWritten);
        store.SetInt("a", 2);
        store.Commit();
        Assert.Equal(2, store.CommitsWritten);
    }

    [Fact]
    public void The_engine_commits_the_writes_of_a_frame_at_its_end()
    {
        using var dir = new TempFolder();
        var store = new FilePreferenceStore(dir.Path, QuietLog());
        var engine = new GameEngine(store, QuietLog());
        engine.Scenes.BuildSynchronously = true;
        engine.Scenes.Register("T", b => b.CreateObject("writer").AddComponent<CoinWriter>());
        engine.Scenes.LoadNow("T");
        engine.RunFrames(1, 1.0 / 60);
        Assert.Equal(300, new FilePreferenceStore(dir.Path, QuietLog()).GetInt("coin_collect"));
    }

    sealed class CoinWriter : Component
    {
        protected override void Update() => Engine.Prefs.SetInt("coin_collect", Engine.Prefs.GetInt("coin_collect") + 300);
    }

    [Fact]
    public void A_damaged_file_is_set_aside_with_its_bytes_and_the_store_starts_empty()
    {
        using var dir = new TempFolder();
        var damaged = Encoding.UTF8.GetBytes("velmora-prefs 1\ncoin_collect=3\u0000\u0000\n");
        File.WriteAllBytes(dir[FilePreferenceStore.FileName], damaged);
        var log = QuietLog();
        var store = new FilePreferenceStore(dir.Path, log);

        Assert.Empty(store.Keys);
        Assert.Equal(1, Errors(log));
        var aside = Directory.GetFiles(dir.Path, FilePreferenceStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(store.SetAsidePath, aside[0]);
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));

        store.SetInt("coin_collect", 150);                      // and it saves afresh
        store.Commit();
        Assert.Equal(150, new FilePreferenceStore(dir.Path, QuietLog()).GetInt("coin_collect"));
    }

    [Fact]
    public void A_file_far_too_big_to_be_ours_is_set_aside_unread()
    {
        using var dir = new TempFolder();
        using (var f = File.Create(dir[FilePreferenceStore.FileName])) f.SetLength(FilePreferenceStore.MaxFileBytes + 1);
        var log = QuietLog();
        var store = new FilePreferenceStore(dir.Path, log);
        Assert.Empty(store.Keys);
        Assert.True(store.IsPersistent);
        Assert.Equal(1, Errors(log));
        Assert.Equal(FilePreferenceStore.MaxFileBytes + 1, new FileInfo(store.SetAsidePath!).Length);
    }

    [Fact]
    public void A_second_damaged_file_never_overwrites_the_first_one_set_aside()
    {
        using var dir = new TempFolder();
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(dir[FilePreferenceStore.FileName], "garbage " + i);
            new FilePreferenceStore(dir.Path, QuietLog());
        }
        var kept = Directory.GetFiles(dir.Path, FilePreferenceStore.FileName + ".corrupt-*").Select(File.ReadAllText).OrderBy(s => s);
        Assert.Equal(new[] { "garbage 0", "garbage 1", "garbage 2" }, kept);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_logged_and_the_store_works_in_memory()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["plain-file"], "not a folder");
        var log = QuietLog();
        var store = new FilePreferenceStore(Path.Combine(dir["plain-file"], "velmora"), log);

        Assert.False(store.IsPersistent);
        Assert.Equal(1, Errors(log));
        store.SetInt("coin_collect", 300);
        for (int i = 0; i < 5; i++) store.Commit();
        Assert.Equal(300, store.GetInt("coin_collect"));
        Assert.True(store.HasKey("coin_collect"));
        Assert.Equal(1, Errors(log));
    }

    [Fact]
    public void A_read_only_folder_keeps_the_game_going_in_memory()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var folder = Path.Combine(dir.Path, "ro");
        Directory.CreateDirectory(folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        try
        {
            // The super-user writes through the mode bits, so find out what this run can really do.
            bool writable;
            try { File.WriteAllText(Path.Combine(folder, "probe"), ""); File.Delete(Path.Combine(folder, "probe")); writable = true; }
            catch (UnauthorizedAccessException) { writable = false; }

            var log = QuietLog();
            var store = new FilePreferenceStore(folder, log);
            store.SetInt("coin_collect", 300);
            for (int i = 0; i < 3; i++) store.Commit();
            Assert.Equal(300, store.GetInt("coin_collect"));
            Assert.Equal(writable ? 0 : 1, Errors(log));
            Assert.Equal(!writable, store.IsFailing);
            Assert.Equal(writable, File.Exists(store.FilePath));
        }
        finally { File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Fact]
    public void A_folder_name_that_is_no_path_at_all_is_logged_and_the_store_works_in_memory()
    {
        var log = QuietLog();
        var store = new FilePreferenceStore("bad\0name", log);
        Assert.False(store.IsPersistent);
        Assert.Equal(1, Errors(log));
        store.SetInt("a", 3);
        store.Commit();
        Assert.Equal(3, store.GetInt("a"));
    }

    [Fact]
    public void OpenDefault_falls_back_to_memory_when_the_folder_is_unusable()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["plain-file"], "x");
        var log = QuietLog();
        var store = FilePreferenceStore.OpenDefault(Path.Combine(dir["plain-file"], "sub"), log);
        Assert.IsType<MemoryPreferenceStore>(store);
        Assert.Equal(1, Errors(log));
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
    }

    [Fact]
    public void A_failing_commit_is_logged_once_keeps_the_old_file_and_is_retried_until_it_works()
    {
        using var dir = new TempFolder();
        var log = QuietLog();
        var store = new FilePreferenceStore(dir.Path, log);
        store.SetInt("coin_collect", 100);
        store.Commit();
        var before = File.ReadAllBytes(store.FilePath);

        // Make the rename fail: the store's name is taken by a folder for a while.
        File.Move(store.FilePath, dir["moved"]);
        Directory.CreateDirectory(store.FilePath);
        store.SetInt("coin_collect", 400);
        for (int i = 0; i < 10; i++) store.Commit();
        Assert.True(store.IsFailing);
        Assert.Equal(1, Errors(log));
        Assert.Equal(400, store.GetInt("coin_collect"));
        Assert.Empty(Directory.GetFiles(dir.Path, FilePreferenceStore.FileName + ".tmp-*"));   // no debris

        Directory.Delete(store.FilePath);
        File.Move(dir["moved"], store.FilePath);
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));  // the old file is as it was
        store.Commit();                                           // retried whole, with no new write
        Assert.False(store.IsFailing);
        Assert.Equal(1, Errors(log));
        Assert.Equal(400, new FilePreferenceStore(dir.Path, QuietLog()).GetInt("coin_collect"));
    }

    [Fact]
    public void A_store_name_taken_by_a_folder_at_start_is_logged_once_and_the_store_runs_in_memory()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir[FilePreferenceStore.FileName]);
        var log = QuietLog();
        var store = new FilePreferenceStore(dir.Path, log);
        store.SetInt("Sound", 1);
        for (int i = 0; i < 5; i++) store.Commit();
        Assert.Equal(1, store.GetInt("Sound"));
        Assert.Equal(1, Errors(log));
        Assert.True(Directory.Exists(store.FilePath));
    }

    [Fact]
    public void Leftover_temporary_files_are_removed_at_start()
    {
        using var dir = new TempFolder();
        string prefix = FilePreferenceStore.FileName + ".tmp-";
        File.WriteAllText(dir[prefix + "999999999-3-abc"], "half a commit of a crashed run");
        File.WriteAllText(dir[prefix + "junk"], "x");
        File.WriteAllText(dir[prefix + Environment.ProcessId + "-1-def"], "our own");
        File.WriteAllText(dir["unrelated.txt"], "keep me");
        new FilePreferenceStore(dir.Path, QuietLog());
        Assert.Empty(Directory.GetFiles(dir.Path, prefix + "*"));
        Assert.True(File.Exists(dir["unrelated.txt"]));
    }

    [Fact]
    public void A_commit_in_flight_of_another_running_copy_is_left_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        // Process 1 is always running on Linux and macOS: it stands for a second copy of the game.
        string theirs = dir[FilePreferenceStore.FileName + ".tmp-1-7-abc"];
        File.WriteAllText(theirs, "their commit, half written");
        new FilePreferenceStore(dir.Path, QuietLog());
        Assert.True(File.Exists(theirs));
    }

    [Fact]
    public void Two_stores_on_one_file_each_commit_a_whole_snapshot()
    {
        using var dir = new TempFolder();
        var a = new FilePreferenceStore(dir.Path, QuietLog());
        var b = new FilePreferenceStore(dir.Path, QuietLog());
        a.SetInt("x", 1); a.SetInt("y", 1); a.Commit();
        b.SetInt("x", 2); b.SetInt("y", 2); b.Commit();
        var log = QuietLog();
        var c = new FilePreferenceStore(dir.Path, log);
        Assert.Equal(2, c.GetInt("x"));
        Assert.Equal(2, c.GetInt("y"));
        Assert.Equal(0, Errors(log));
    }
}
