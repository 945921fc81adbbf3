/*
 * Checks FilePreferenceStore, which holds named integers in memory and writes them to one text
 * file on Commit. Many tests set values in one store and then open a second on the same folder,
 * because only a fresh load shows what reached the disk. Damaged files and leftovers are put in
 * place before a store is made, since its constructor loads, repairs, sets aside and cleans up.
 * Where the disk cannot be used, the store carries on in memory, and the error count shows that
 * one cause is reported once, not at every commit.
 */
using System.Text;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;

namespace Velmora.Tests.Prefs;

public class FilePreferenceStoreTests
{
    static Log QuietLog() => new() { Sink = null };
    /// <summary>
    /// Counts entries at Error level alone, so a test that expects 0 or 1 is not upset by notes of
    /// other levels.
    /// </summary>
    static int Errors(Log log) => log.Lines.Count(l => l.Level == LogLevel.Error);

    [Fact]
    public void Values_survive_a_new_store_after_a_normal_exit()
    {
        using var dir = new TempFolder();
        // There is no call to Commit in this test: leaving the using block disposes the store, and
        // that must write what is pending.
        using (var store = new FilePreferenceStore(dir.Path, QuietLog()))
        {
            store.SetInt("coin_collect", 450);
            store.SetInt("LevelPlayed", 7);
            store.SetInt("Player1", 1);
            // The lowest int has no positive counterpart, so a reader that parsed the digits first
            // and negated afterwards would overflow.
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
        // Reading a missing key gives 0 and must not create it. HasKey is therefore what tells a
        // missing key from a stored 0.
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
        // A new store with no changes must not even create the file.
        store.Commit();
        Assert.False(File.Exists(store.FilePath));
        store.SetInt("a", 1);
        store.Commit();
        store.Commit();
        store.SetInt("a", 1);                                   // same value: nothing new
        store.Commit();
        // CommitsWritten counts writes, not calls: Commit has been called four times by now and
        // one call had something to write.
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
        // One frame runs Update once, so the total is 0 + 300; a second run would give 600. The
        // test neither commits nor disposes the store, so the value can reach the disk only
        // through the engine.
        engine.RunFrames(1, 1.0 / 60);
        Assert.Equal(300, new FilePreferenceStore(dir.Path, QuietLog()).GetInt("coin_collect"));
    }

    sealed class CoinWriter : Component
    {
        /// <summary>
        /// Adds to the stored value instead of setting a fixed one, so the total shows how many
        /// times Update ran.
        /// </summary>
        protected override void Update() => Engine.Prefs.SetInt("coin_collect", Engine.Prefs.GetInt("coin_collect") + 300);
    }

    [Fact]
    public void A_damaged_file_is_set_aside_with_its_bytes_and_the_store_starts_empty()
    {
        using var dir = new TempFolder();
        // The header is good, but NUL bytes follow the 3 and there is no end line. The store gives
        // up the whole file instead of keeping coin_collect.
        var damaged = Encoding.UTF8.GetBytes("velmora-prefs 1\ncoin_collect=3\u0000\u0000\n");
        File.WriteAllBytes(dir[FilePreferenceStore.FileName], damaged);
        var log = QuietLog();
        var store = new FilePreferenceStore(dir.Path, log);

        Assert.Empty(store.Keys);
        Assert.Equal(1, Errors(log));
        var aside = Directory.GetFiles(dir.Path, FilePreferenceStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        // The store must name the very file it made, so that a caller can point the player to it.
        Assert.Equal(store.SetAsidePath, aside[0]);
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));

        store.SetInt("coin_collect", 150);                      // and it saves afresh
        store.Commit();
        Assert.Equal(150, new FilePreferenceStore(dir.Path, QuietLog()).GetInt("coin_collect"));
    }

    [Fact]
    public void A_file_with_one_bad_line_keeps_the_rest_keeps_a_copy_and_is_written_whole_again()
    {
        using var dir = new TempFolder();
        // A byte order mark, CRLF endings, spaces around '=' and a blank last line are all
        // accepted; the one fault is the value "seven". The end line says 3 because it counts the
        // value lines, the bad one included, although two values are kept.
        var found = Encoding.UTF8.GetBytes("\uFEFFvelmora-prefs 1\r\ncoin_collect = 2300\r\nLevelPlayed=seven\r\nPlayer2=1\r\nend 3\r\n\r\n");
        File.WriteAllBytes(dir[FilePreferenceStore.FileName], found);
        var log = QuietLog();
        var store = new FilePreferenceStore(dir.Path, log);

        Assert.Equal(PreferenceLoadOutcome.Repaired, store.LoadOutcome);
        Assert.Equal(2300, store.GetInt("coin_collect"));
        Assert.Equal(1, store.GetInt("Player2"));
        Assert.False(store.HasKey("LevelPlayed"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("line 3 has a value that is not a 32-bit integer ('seven')"));
        // A repaired file is copied, not moved away: DamagedCopyPath is set, while SetAsidePath
        // stays null and no corrupt-* file appears.
        Assert.Null(store.SetAsidePath);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
        // The copy holds the bytes as found, with the mark and the CRLF endings, not the repaired
        // text.
        Assert.Equal(found, File.ReadAllBytes(store.DamagedCopyPath!));

        // No value was set since loading, so the repair itself must mark the store as needing a
        // write; otherwise this would do nothing and the next load would find the same damage.
        store.Commit();                                          // the file is the writer's own form again
        var again = new FilePreferenceStore(dir.Path, QuietLog());
        Assert.Equal(PreferenceLoadOutcome.Clean, again.LoadOutcome);
        Assert.Equal(2300, again.GetInt("coin_collect"));
        Assert.EndsWith("\n", File.ReadAllText(dir[FilePreferenceStore.FileName]));
        Assert.DoesNotContain("\r", File.ReadAllText(dir[FilePreferenceStore.FileName]));
    }

    [Fact]
    public void A_file_written_before_the_checksum_loads_cleanly_and_gains_one_at_the_next_commit()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir[FilePreferenceStore.FileName], "velmora-prefs 1\nLevelPlayed=7\ncoin_collect=300\nend 2\n");
        var log = QuietLog();
        var store = new FilePreferenceStore(dir.Path, log);
        Assert.Equal(PreferenceLoadOutcome.Clean, store.LoadOutcome);
        Assert.Equal(0, Errors(log));
        Assert.Equal(300, store.GetInt("coin_collect"));
        // The pattern names no kind, so it would catch a damaged copy as well as a corrupt one
        // whose suffix starts with 2: a missing checksum is no damage.
        Assert.Empty(Directory.GetFiles(dir.Path, "*-2*"));
        // Again nothing was set: loading a file without a checksum is enough to make the next
        // commit write.
        store.Commit();
        Assert.Matches("^velmora-prefs 1\nLevelPlayed=7\ncoin_collect=300\nend 2 crc [0-9A-F]{8}\n$", File.ReadAllText(dir[FilePreferenceStore.FileName]));
    }

    [Fact]
    public void A_change_that_would_pass_the_size_limit_is_refused_logged_once_and_the_last_good_file_kept()
    {
        using var dir = new TempFolder();
        var log = QuietLog();
        var store = new FilePreferenceStore(dir.Path, log);
        store.SetInt("coin_collect", 300);
        // At three quarters of the limit one such key fits, but two would need one and a half
        // times the limit.
        var big = new string('k', (int)(FilePreferenceStore.MaxFileBytes * 3 / 4));
        store.SetInt(big, 1);                                    // fits
        store.Commit();
        store.SetInt(big + "2", 2);                              // would not
        // A second refusal, there to show that the error is logged once and not for each refused
        // change.
        store.SetInt(big + "3", 3);
        // 300 and 450 have the same number of digits, so the file does not grow.
        store.SetInt("coin_collect", 450);                       // small changes still go through
        store.Commit();

        // A refused change must not stay in memory either, or later commits would keep running
        // into the limit.
        Assert.False(store.HasKey(big + "2"));
        Assert.Equal(1, Errors(log));
        Assert.Contains(log.Lines, l => l.Text.Contains("size limit"));
        Assert.True(new FileInfo(dir[FilePreferenceStore.FileName]).Length <= FilePreferenceStore.MaxFileBytes);
        var again = new FilePreferenceStore(dir.Path, QuietLog());
        Assert.Equal(PreferenceLoadOutcome.Clean, again.LoadOutcome);
        Assert.Equal(450, again.GetInt("coin_collect"));
        Assert.Equal(1, again.GetInt(big));
    }

    /// <summary>The size the writer checks a change against is the size it writes, to the byte, even at the limit.</summary>
    [Fact]
    public void The_size_limit_is_the_same_byte_for_byte_for_the_writer_and_the_reader()
    {
        using var dir = new TempFolder();
        var store = new FilePreferenceStore(dir.Path, QuietLog());
        store.SetInt("a", 1);
        store.Commit();
        // This length covers the header, the line a=1 and the end line with its eight-digit
        // checksum. Taking it and the 3 bytes of "=1\n" from the limit leaves the length of the
        // new key: a limit of 1000 and a frame of 50 would leave 947.
        long frame = new FileInfo(dir[FilePreferenceStore.FileName]).Length;
        // One key whose line fills the file to exactly the limit: accepted, written, and read back.
        long room = FilePreferenceStore.MaxFileBytes - frame - "=1\n".Length;   // the count stays one digit
        // The letter x takes one byte in UTF-8, so the character count is also the byte count.
        var key = new string('x', (int)room);
        store.SetInt(key, 1);
        store.Commit();
        Assert.True(store.HasKey(key), "a file of exactly the limit is allowed");
        Assert.Equal(FilePreferenceStore.MaxFileBytes, new FileInfo(dir[FilePreferenceStore.FileName]).Length);
        Assert.Equal(1, new FilePreferenceStore(dir.Path, QuietLog()).GetInt(key));
        store.SetInt(key, 10);                                   // one byte more: refused
        // The refused change leaves the old value in place; the key is neither removed nor half
        // changed.
        Assert.Equal(1, store.GetInt(key));
    }

    [Fact]
    public void A_file_far_too_big_to_be_ours_is_set_aside_unread()
    {
        using var dir = new TempFolder();
        // SetLength gives the file its size without writing any content. One byte over the limit
        // is enough to be refused.
        using (var f = File.Create(dir[FilePreferenceStore.FileName])) f.SetLength(FilePreferenceStore.MaxFileBytes + 1);
        var log = QuietLog();
        var store = new FilePreferenceStore(dir.Path, log);
        Assert.Empty(store.Keys);
        // Moving the big file away frees the name, so the store can still save and is not reduced
        // to memory.
        Assert.True(store.IsPersistent);
        Assert.Equal(1, Errors(log));
        // The size shows that the whole file was moved, not cut down to the limit.
        Assert.Equal(FilePreferenceStore.MaxFileBytes + 1, new FileInfo(store.SetAsidePath!).Length);
    }

    [Fact]
    public void A_second_damaged_file_never_overwrites_the_first_one_set_aside()
    {
        using var dir = new TempFolder();
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(dir[FilePreferenceStore.FileName], "garbage " + i);
            // The constructor alone moves the damaged file away. The three runs follow each other
            // closely, so the names of the copies must differ even within the same moment.
            new FilePreferenceStore(dir.Path, QuietLog());
        }
        var kept = Directory.GetFiles(dir.Path, FilePreferenceStore.FileName + ".corrupt-*").Select(File.ReadAllText).OrderBy(s => s);
        Assert.Equal(new[] { "garbage 0", "garbage 1", "garbage 2" }, kept);
    }

    /// <summary>A file damaged again on every launch: the copies kept are the newest five of each kind, the
    /// latest among them, and files of other kinds in the folder are left alone.</summary>
    [Fact]
    public void Copies_of_damaged_files_are_kept_to_the_newest_five_of_each_kind()
    {
        using var dir = new TempFolder();
        // This name starts like that of a damaged copy but does not go on like one, so the
        // clean-up must not go by the prefix alone.
        File.WriteAllText(dir["progress.prefs.damaged-notes.txt"], "mine");
        string? lastDamaged = null, lastCorrupt = null;
        for (int i = 0; i < 30; i++)
        {
            // Each round makes one file of each kind. This one has a good header and one bad line,
            // so it is repaired and leaves a damaged copy; "garbage" has no header, so it is set
            // aside as corrupt.
            File.WriteAllText(dir[FilePreferenceStore.FileName], $"velmora-prefs 1\ncoin_collect={i}\nbroken line {i}\nend 2\n");
            lastDamaged = new FilePreferenceStore(dir.Path, QuietLog()).DamagedCopyPath;
            File.WriteAllText(dir[FilePreferenceStore.FileName], "garbage " + i);
            lastCorrupt = new FilePreferenceStore(dir.Path, QuietLog()).SetAsidePath;
        }
        // The 2 in the pattern keeps damaged-notes.txt out of the count.
        var damaged = Directory.GetFiles(dir.Path, FilePreferenceStore.FileName + ".damaged-2*");
        var corrupt = Directory.GetFiles(dir.Path, FilePreferenceStore.FileName + ".corrupt-*");
        Assert.Equal(KeptCopies.Count, damaged.Length);
        Assert.Equal(KeptCopies.Count, corrupt.Length);
        Assert.True(damaged.Contains(lastDamaged), lastDamaged + " not in " + string.Join(" ", damaged));
        Assert.Contains(lastCorrupt, corrupt);
        // Rounds 0 to 29 leave 25 to 29. Both numbers follow from KeptCopies.Count being 5 and
        // must change with it. Sorting as text works because all five have two digits.
        Assert.Equal(Enumerable.Range(25, 5).Select(i => "garbage " + i), corrupt.Select(File.ReadAllText).Order());
        Assert.True(File.Exists(dir["progress.prefs.damaged-notes.txt"]));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_logged_and_the_store_works_in_memory()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["plain-file"], "not a folder");
        var log = QuietLog();
        // The parent of the wanted folder is a plain file, so creating the folder must fail.
        var store = new FilePreferenceStore(Path.Combine(dir["plain-file"], "velmora"), log);

        Assert.False(store.IsPersistent);
        Assert.Equal(1, Errors(log));
        store.SetInt("coin_collect", 300);
        // With no folder to write to, repeated commits must stay quiet: the error count is still 1
        // afterwards.
        for (int i = 0; i < 5; i++) store.Commit();
        Assert.Equal(300, store.GetInt("coin_collect"));
        Assert.True(store.HasKey("coin_collect"));
        Assert.Equal(1, Errors(log));
    }

    [Fact]
    public void A_read_only_folder_keeps_the_game_going_in_memory()
    {
        // Unix mode bits cannot be set on Windows, where SetUnixFileMode throws.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var folder = Path.Combine(dir.Path, "ro");
        Directory.CreateDirectory(folder);
        // Read and execute still let the store look into the folder, but without write no file can
        // be created or renamed there. The finally block gives the owner the write bit back even
        // when an assertion fails.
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
            // Both outcomes are checked: without write access three commits give one error, a
            // failing store and no file; with it there is no error and the file exists.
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
        // .NET refuses a NUL in a path with an ArgumentException, not an IOException, so the store
        // must handle that kind of failure too.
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
        // OpenDefault hands out a different type here, whereas the constructor gives a
        // FilePreferenceStore that is not persistent. Callers should rely on the shared methods,
        // not on the file store's own members.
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
        // The new value lives in memory alone until the name is free again.
        store.SetInt("coin_collect", 400);
        // Ten failed attempts must add up to one error in the log.
        for (int i = 0; i < 10; i++) store.Commit();
        Assert.True(store.IsFailing);
        Assert.Equal(1, Errors(log));
        Assert.Equal(400, store.GetInt("coin_collect"));
        // Each failed commit has to remove its own temporary file, or ten would be lying here.
        Assert.Empty(Directory.GetFiles(dir.Path, FilePreferenceStore.FileName + ".tmp-*"));   // no debris

        Directory.Delete(store.FilePath);
        File.Move(dir["moved"], store.FilePath);
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));  // the old file is as it was
        store.Commit();                                           // retried whole, with no new write
        Assert.False(store.IsFailing);
        // Recovering adds no further error to the count.
        Assert.Equal(1, Errors(log));
        Assert.Equal(400, new FilePreferenceStore(dir.Path, QuietLog()).GetInt("coin_collect"));
    }

    [Fact]
    public void A_store_name_taken_by_a_folder_at_start_is_logged_once_and_the_store_runs_in_memory()
    {
        using var dir = new TempFolder();
        // The name is taken before the store exists, so loading already fails here, not just the
        // later rename. Loading and the five commits together may log one error.
        Directory.CreateDirectory(dir[FilePreferenceStore.FileName]);
        var log = QuietLog();
        var store = new FilePreferenceStore(dir.Path, log);
        store.SetInt("Sound", 1);
        for (int i = 0; i < 5; i++) store.Commit();
        Assert.Equal(1, store.GetInt("Sound"));
        Assert.Equal(1, Errors(log));
        // The folder in the way is left where it is; the store does not move or delete it to free
        // the name.
        Assert.True(Directory.Exists(store.FilePath));
    }

    [Fact]
    public void Leftover_temporary_files_are_removed_at_start()
    {
        using var dir = new TempFolder();
        string prefix = FilePreferenceStore.FileName + ".tmp-";
        // A process id follows the prefix. The three leftovers have an id far above those in
        // normal use, no id at all, and this process's own id; all must go.
        File.WriteAllText(dir[prefix + "999999999-3-abc"], "half a commit of a crashed run");
        File.WriteAllText(dir[prefix + "junk"], "x");
        // This process is running, so a check for running processes alone would spare the file.
        // The store has not committed yet, so the file cannot be a write of its own in progress.
        File.WriteAllText(dir[prefix + Environment.ProcessId + "-1-def"], "our own");
        File.WriteAllText(dir["unrelated.txt"], "keep me");
        new FilePreferenceStore(dir.Path, QuietLog());
        Assert.Empty(Directory.GetFiles(dir.Path, prefix + "*"));
        Assert.True(File.Exists(dir["unrelated.txt"]));
    }

    [Fact]
    public void A_commit_in_flight_of_another_running_copy_is_left_alone()
    {
        // Windows has no process 1 to count on, so the case is left out there.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        // Process 1 is always running on Linux and macOS: it stands for a second copy of the game.
        string theirs = dir[FilePreferenceStore.FileName + ".tmp-1-7-abc"];
        File.WriteAllText(theirs, "their commit, half written");
        new FilePreferenceStore(dir.Path, QuietLog());
        // Deleting this file would break the other copy's commit between its write and its rename.
        Assert.True(File.Exists(theirs));
    }

    [Fact]
    public void Two_stores_on_one_file_each_commit_a_whole_snapshot()
    {
        using var dir = new TempFolder();
        var a = new FilePreferenceStore(dir.Path, QuietLog());
        // Both stores are opened before either commits, so b has not loaded what a writes.
        var b = new FilePreferenceStore(dir.Path, QuietLog());
        a.SetInt("x", 1); a.SetInt("y", 1); a.Commit();
        b.SetInt("x", 2); b.SetInt("y", 2); b.Commit();
        var log = QuietLog();
        var c = new FilePreferenceStore(dir.Path, log);
        // Both values must come from b, the last to commit; 1 and 2 side by side would mean that
        // the two snapshots had been mixed.
        Assert.Equal(2, c.GetInt("x"));
        Assert.Equal(2, c.GetInt("y"));
        Assert.Equal(0, Errors(log));
    }
}
