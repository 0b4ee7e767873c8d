/*
 * Tests the SQLite settings store against a real database file: values kept across reopening, a
 * killed process, a lock held by another program, damaged files and places that cannot be written.
 * Each test works in its own temporary folder, whose path is also the marker by which LogCapture
 * picks out its log lines. A store answers from its own view of the settings while writes may
 * still be pending, so the tests read the file through separate connections to see what was really
 * saved. Where a kill or a foreign lock is needed, a helper process plays the other program.
 */
using System.Diagnostics;
using Jabbo.Engine.Settings;
using Microsoft.Data.Sqlite;

namespace Jabbo.Engine.Tests.Settings;

public sealed class SqliteStoredSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("jabbo-settings-").FullName;
    private readonly LogCapture _log;

    public SqliteStoredSettingsTests() => _log = new LogCapture(_dir);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string DbPath => Path.Combine(_dir, SqliteStoredSettings.FileName);

    /// <summary>
    /// Open falls back to a memory store instead of throwing, so the type check keeps a test from
    /// passing without a database.
    /// </summary>
    private SqliteStoredSettings OpenSqlite() => Assert.IsType<SqliteStoredSettings>(SqliteStoredSettings.Open(_dir));

    private static string IntegrityCheck(string path)
    {
        // Without pooling, disposing the connection closes the file, so no handle lingers to
        // disturb a later open or the deletion of the folder.
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // SQLite answers with the single row "ok" when it finds no fault; otherwise the first row
        // describes a problem.
        command.CommandText = "PRAGMA integrity_check";
        return (string)command.ExecuteScalar()!;
    }

    [Fact]
    public void Values_survive_reopening_with_their_kind()
    {
        using (var s = OpenSqlite())
        {
            // These are values that are easily lost on the way: the lowest int, the smallest
            // normal float, NaN, which SQLite itself would turn into NULL, and text that would do
            // harm if it were pasted into a statement.
            s.SetInt("min", int.MinValue);
            s.SetFloat("tiny", 1.17549435E-38f);
            s.SetFloat("nan", float.NaN);
            s.SetString("text", "שלום, مرحبا 'quoted' \"double\"; DROP TABLE settings; --");
            s.SetString("empty", "");
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
        }
        using (var s = OpenSqlite())
        {
            Assert.Equal(int.MinValue, s.GetInt("min"));
            Assert.Equal(1.17549435E-38f, s.GetFloat("tiny"));
            Assert.True(float.IsNaN(s.GetFloat("nan")));
            Assert.Equal("שלום, مرحبا 'quoted' \"double\"; DROP TABLE settings; --", s.GetString("text"));
            Assert.True(s.HasKey("empty"));
            // The kind has to match: "min" was stored as an int, so asking for a float gives the
            // default.
            Assert.Equal(-1f, s.GetFloat("min", -1f));
            Assert.False(s.HasKey("gone"));
            s.DeleteAll();
        }
        // A third opening shows that DeleteAll reached the file and did not just empty the open
        // store.
        using (var s = OpenSqlite())
            Assert.False(s.HasKey("min"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_file_is_a_wal_database_with_the_settings_table()
    {
        using (var s = OpenSqlite()) s.SetInt("k", 3);
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // WAL mode is recorded in the database file, so a connection that never set it still
        // reports it.
        command.CommandText = "PRAGMA journal_mode; ";
        Assert.Equal("wal", command.ExecuteScalar());
        // Joins kind, SQLite's own storage type and value into one string, which shows that the
        // number is stored as an integer and not as text.
        command.CommandText = "SELECT kind || ':' || typeof(value) || ':' || value FROM settings WHERE key = 'k'";
        Assert.Equal("int:integer:3", command.ExecuteScalar());
    }

    /// <summary>
    /// Starts the helper on this test's folder. Its output tells the test how far it has got, and
    /// closing its input ends the "lock" mode.
    /// </summary>
    private Process StartHelper(string mode)
    {
        var helper = Path.Combine(AppContext.BaseDirectory, "Jabbo.Engine.Tests.KillHelper.dll");
        // The dotnet command sets this variable to its own path, so the helper runs on the same
        // host; without it the one on the PATH is used.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        start.ArgumentList.Add(helper);
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(_dir);
        return Process.Start(start)!;
    }

    [Fact]
    public void A_killed_game_keeps_every_write_made_a_quarter_second_before()
    {
        // The writer commits within microseconds (measured in the benchmarks); a loaded machine may hold its thread
        // back a few frames, so the window checked here is wide enough for that and still far short of a closing flush.
        var window = Stopwatch.Frequency / 4;
        using var process = StartHelper("write");
        var acknowledged = new List<(int Number, long At)>();
        // Stops once 300 writes are in and the newest is a full window later than the one at index
        // 200. Indexes 0 to 200 are then older than the window at the kill, which is why the check
        // below can ask for more than 200. A null line means that the writer ended early.
        while ((acknowledged.Count < 300 || acknowledged[^1].At - acknowledged[200].At < window)
               && process.StandardOutput.ReadLine() is { } line)
            acknowledged.Add(Acknowledgement(line));
        // Taken before the kill, so the window never includes time in which the writer was already
        // dead.
        var killedAt = Stopwatch.GetTimestamp();
        process.Kill(); // SIGKILL: no handler, no flush, no close
        // Lines already in the pipe were acknowledged before the kill; a last line cut short is dropped.
        foreach (var line in process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            if (line.Split(' ').Length == 2) acknowledged.Add(Acknowledgement(line));
        process.WaitForExit();

        Assert.True(acknowledged.Count >= 300, "the writer stopped early: " + process.StandardError.ReadToEnd());
        // SQLite removes this file when the last connection closes cleanly, so its presence proves
        // that the process had no chance to tidy up.
        Assert.True(File.Exists(DbPath + "-wal"), "killed with its log unmerged, as intended");
        // Checked before the store is reopened, so it judges the file as the kill left it.
        Assert.Equal("ok", IntegrityCheck(DbPath));
        var old = acknowledged.Where(a => a.At <= killedAt - window).Select(a => a.Number).ToList();
        Assert.True(old.Count > 200, $"only {old.Count} frames were older than the window");
        using var s = OpenSqlite();
        // Write i stored the value i under n{i}, so a missing or wrong value stands out; -1 marks
        // an absent key.
        var lost = Enumerable.Range(1, old.Max()).Where(i => s.GetInt($"n{i}", -1) != i).ToList();
        Assert.Empty(lost);
        // Writes younger than the window may or may not have landed, hence at least and not equal.
        Assert.True(s.GetFloat("last") >= old.Max());
        Assert.Empty(_log.Errors);
    }

    private static (int, long) Acknowledgement(string line)
    {
        // A line holds the write's number and its Stopwatch timestamp, parted by a space.
        var parts = line.Split(' ');
        return (int.Parse(parts[0]), long.Parse(parts[1]));
    }

    [Fact]
    public void A_lock_held_by_another_program_holds_back_writes_not_frames_and_they_land_once_it_clears()
    {
        using (var first = OpenSqlite()) first.SetInt("level", 1);
        using var s = OpenSqlite();
        using var holder = StartHelper("lock");
        // Waits until the helper really holds the lock; otherwise the first writes could slip in
        // before it.
        Assert.Equal("locked", holder.StandardOutput.ReadLine());

        var clock = Stopwatch.StartNew();
        for (var frame = 0; frame < 600; frame++)
        {
            s.SetInt("level", frame);
            s.SetString($"frame{frame}", "played");
        }
        // Each of these writes used to wait out the whole busy timeout.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(SqliteStoredSettings.BusySeconds), $"600 frames of writes took {clock.Elapsed}");
        // The store already returns the newest value although nothing has reached the file.
        Assert.Equal(599, s.GetInt("level"));
        // Flush waits up to the given time and returns false while changes are still pending. The
        // file then still holds 1, which can be read because a writer does not block readers in
        // WAL mode.
        Assert.False(s.Flush(TimeSpan.FromSeconds(1.5)));
        Assert.Equal(1L, StoredValue("level"));

        holder.StandardInput.Close();
        holder.WaitForExit();
        Assert.True(s.Flush(TimeSpan.FromSeconds(10)), "the writes were not saved once the lock cleared");
        Assert.Equal(599L, StoredValue("level"));
        Assert.Equal("played", StoredValue("frame0"));
        Assert.Equal("played", StoredValue("frame599"));
        // The whole outage gives one error and one recovery line, however many attempts failed.
        Assert.Contains("locked", Assert.Single(_log.Errors));
        Assert.Contains("works again", Assert.Single(_log.Infos));
    }

    [Fact]
    public void Closing_while_another_program_holds_the_lock_says_how_many_changes_were_not_saved()
    {
        using (var first = OpenSqlite()) first.SetInt("level", 1);
        // Not in a using, because the test needs the Dispose below to happen while the lock is
        // held.
        var s = OpenSqlite();
        using var holder = StartHelper("lock");
        Assert.Equal("locked", holder.StandardOutput.ReadLine());

        s.SetInt("level", 2);
        s.SetInt("Money", 30);
        // Three calls but two keys: this deletion replaces the pending value of "level", so the
        // message counts 2 changes.
        s.DeleteKey("level");
        s.Dispose();

        Assert.Contains(_log.Errors, e => e.Contains("2 changes could not be saved", StringComparison.Ordinal));
        holder.StandardInput.Close();
        holder.WaitForExit();
        Assert.Equal(1L, StoredValue("level"));
    }

    /// <summary>
    /// Reads the committed value past the store, through a connection of its own. Integers come
    /// back as long, and a missing key gives null.
    /// </summary>
    private object? StoredValue(string key)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM settings WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar();
    }

    /// <summary>
    /// The first two entries are names that MakeBadFile looks for; the others are SQL it runs to
    /// build a settings table without a kind column, one without a primary key, and a view in the
    /// table's place.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "garbage", "damaged index page",
        "CREATE TABLE settings(key TEXT PRIMARY KEY, value)",
        "CREATE TABLE settings(key TEXT, kind TEXT, value)",
        "CREATE TABLE stored(key TEXT PRIMARY KEY, kind TEXT, value); CREATE VIEW settings AS SELECT * FROM stored",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_and_a_fresh_store_used(string damage)
    {
        var bad = MakeBadFile(damage);
        File.WriteAllBytes(DbPath, bad);

        using (var s = OpenSqlite())
        {
            // All cases but the plain text hold a row under this key, so finding it would mean
            // that the bad file was still in use.
            Assert.False(s.HasKey("key0000"));
            s.SetInt("after", 1);
        }

        // The database's -wal and -shm companions may be moved along with it, so they are left out
        // of the count.
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        // The file set aside must be byte for byte what was found, so its contents can still be
        // examined.
        Assert.Equal(bad, File.ReadAllBytes(aside));
        var error = Assert.Single(_log.Errors);
        Assert.Contains(DbPath, error);
        Assert.Contains(Path.GetFileName(aside), error);
        using (var s = OpenSqlite()) Assert.Equal(1, s.GetInt("after"));
    }

    private byte[] MakeBadFile(string damage)
    {
        if (damage == "garbage") return "this was never a database, it is just a text file with enough bytes in it"u8.ToArray();
        if (damage == "damaged index page")
        {
            using (var s = OpenSqlite())
                for (var i = 0; i < 300; i++) s.SetString($"key{i:D4}", new string('v', 40));
            // Read after the store has closed, when the log is merged and the main file is
            // complete. Page 3 starts at 2 × 4096 = 8192; the fill spares its first 8 bytes and
            // overwrites the 2000 after them.
            var bytes = File.ReadAllBytes(DbPath);
            // Page 3 holds the primary-key index: rows still read, only an integrity check notices.
            Array.Fill(bytes, (byte)0x5A, 2 * 4096 + 8, 2000);
            return bytes;
        }
        // A settings table of another shape, holding a row the game would have read.
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var command = other.CreateCommand();
            // A plain view takes no inserts, so the row goes into the table beneath it and shows
            // through the view.
            var table = damage.Contains("VIEW") ? "stored" : "settings";
            command.CommandText = damage + $"; INSERT INTO {table}(key, value) VALUES('key0000', 1)";
            command.ExecuteNonQuery();
        }
        return File.ReadAllBytes(DbPath);
    }

    [Fact]
    public void A_locked_file_is_kept_with_its_settings_and_this_run_uses_memory()
    {
        using (var s = OpenSqlite()) s.SetInt("level", 7);
        using (var holder = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            holder.Open();
            using (var lockIt = holder.CreateCommand())
            {
                // In WAL mode BEGIN EXCLUSIVE alone would still let others read; the exclusive
                // locking mode shuts them out entirely. The update changes no value and is never
                // committed.
                lockIt.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE settings SET value = value;";
                lockIt.ExecuteNonQuery();
            }

            Assert.IsType<MemoryStoredSettings>(SqliteStoredSettings.Open(_dir));
        }

        // A locked file is not a damaged one: it must stay in place, and its level must be
        // readable again afterwards.
        Assert.Empty(Directory.GetFiles(_dir, "settings.db.corrupt-*"));
        Assert.Contains(DbPath, Assert.Single(_log.Errors));
        using (var s = OpenSqlite()) Assert.Equal(7, s.GetInt("level"));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public void A_profile_that_cannot_be_written_is_played_from_unsaved_with_one_warning(string readOnly)
    {
        using (var s = OpenSqlite())
        {
            s.SetInt("Money", 120);
            s.SetFloat("volume", -6f);
        }
        // The path becomes writable again at the end of this block, which the reopening below and
        // the deletion of the folder depend on.
        using (new ReadOnlyPath(readOnly == "file" ? DbPath : _dir))
        {
            var s = SqliteStoredSettings.Open(_dir);
            Assert.Equal((120, -6f), (s.GetInt("Money"), s.GetFloat("volume")));
            // A hundred changes, the last of them 121 + 99 = 220, are visible in this run but
            // cause only one warning. The file keeps 120.
            for (var i = 0; i < 100; i++) s.SetInt("Money", 121 + i);
            Assert.Equal(220, s.GetInt("Money"));
            (s as IDisposable)?.Dispose();
        }
        Assert.Contains("progress will not be saved", Assert.Single(_log.Warnings));
        Assert.Empty(_log.Errors);
        using (var s = OpenSqlite()) Assert.Equal(120, s.GetInt("Money"));
    }

    [Fact]
    public void A_store_that_cannot_be_made_at_all_runs_in_memory()
    {
        Directory.CreateDirectory(DbPath); // a folder where the file should be: cannot be opened nor moved aside as a file

        var s = SqliteStoredSettings.Open(_dir);

        var memory = Assert.IsType<MemoryStoredSettings>(s);
        memory.SetInt("k", 1);
        Assert.Equal(1, memory.GetInt("k"));
        // The fallback must not be silent: one error names the path that could not be used.
        Assert.Contains(DbPath, Assert.Single(_log.Errors));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_runs_in_memory()
    {
        // A file already occupies the path given as the data folder, so no directory can be
        // created there.
        var notAFolder = Path.Combine(_dir, "file");
        File.WriteAllText(notAFolder, "x");

        Assert.IsType<MemoryStoredSettings>(SqliteStoredSettings.Open(notAFolder));
        Assert.Single(_log.Errors);
    }
}
