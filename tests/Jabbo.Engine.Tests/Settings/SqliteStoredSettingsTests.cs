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

    private SqliteStoredSettings OpenSqlite() => Assert.IsType<SqliteStoredSettings>(SqliteStoredSettings.Open(_dir));

    private static string IntegrityCheck(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return (string)command.ExecuteScalar()!;
    }

    [Fact]
    public void Values_survive_reopening_with_their_kind()
    {
        using (var s = OpenSqlite())
        {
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
            Assert.Equal(-1f, s.GetFloat("min", -1f));
            Assert.False(s.HasKey("gone"));
            s.DeleteAll();
        }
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
        command.CommandText = "PRAGMA journal_mode; ";
        Assert.Equal("wal", command.ExecuteScalar());
        command.CommandText = "SELECT kind || ':' || typeof(value) || ':' || value FROM settings WHERE key = 'k'";
        Assert.Equal("int:integer:3", command.ExecuteScalar());
    }

    [Fact]
    public void A_killed_writer_loses_no_acknowledged_write()
    {
        var helper = Path.Combine(AppContext.BaseDirectory, "Jabbo.Engine.Tests.KillHelper.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(helper);
        start.ArgumentList.Add(_dir);
        using var process = Process.Start(start)!;

        var acknowledged = new List<int>();
        while (acknowledged.Count < 3000 && process.StandardOutput.ReadLine() is { } line) acknowledged.Add(int.Parse(line));
        process.Kill(); // SIGKILL: no handler, no flush, no close
        // Numbers already in the pipe were acknowledged too; a last line cut short is a number that came before.
        foreach (var line in process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            acknowledged.Add(int.Parse(line));
        process.WaitForExit();

        Assert.True(acknowledged.Count >= 3000, "the writer stopped early: " + process.StandardError.ReadToEnd());
        Assert.True(File.Exists(DbPath + "-wal"), "killed with its log unmerged, as intended");
        Assert.Equal("ok", IntegrityCheck(DbPath));
        using var s = OpenSqlite();
        var lost = acknowledged.Where(i => s.GetInt($"n{i}", -1) != i).ToList();
        Assert.Empty(lost);
        Assert.True(s.GetFloat("last") >= acknowledged.Max());
        Assert.Empty(_log.Errors);
    }

    public static TheoryData<string> Damages => new() { "garbage", "damaged index page" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_and_a_fresh_store_used(string damage)
    {
        byte[] bad;
        if (damage == "garbage")
        {
            bad = "this was never a database, it is just a text file with enough bytes in it"u8.ToArray();
        }
        else
        {
            using (var s = OpenSqlite())
                for (var i = 0; i < 300; i++) s.SetString($"key{i:D4}", new string('v', 40));
            bad = File.ReadAllBytes(DbPath);
            // Page 3 holds the primary-key index: rows still read, only an integrity check notices.
            Array.Fill(bad, (byte)0x5A, 2 * 4096 + 8, 2000);
        }
        File.WriteAllBytes(DbPath, bad);

        using (var s = OpenSqlite())
        {
            Assert.False(s.HasKey("key0000"));
            s.SetInt("after", 1);
        }

        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        var error = Assert.Single(_log.Errors);
        Assert.Contains(DbPath, error);
        Assert.Contains(Path.GetFileName(aside), error);
        using (var s = OpenSqlite()) Assert.Equal(1, s.GetInt("after"));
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
                lockIt.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE settings SET value = value;";
                lockIt.ExecuteNonQuery();
            }

            Assert.IsType<MemoryStoredSettings>(SqliteStoredSettings.Open(_dir));
        }

        Assert.Empty(Directory.GetFiles(_dir, "settings.db.corrupt-*"));
        Assert.Contains(DbPath, Assert.Single(_log.Errors));
        using (var s = OpenSqlite()) Assert.Equal(7, s.GetInt("level"));
    }

    [Fact]
    public void A_store_that_cannot_be_made_at_all_runs_in_memory()
    {
        Directory.CreateDirectory(DbPath); // a folder where the file should be: cannot be opened nor moved aside as a file

        var s = SqliteStoredSettings.Open(_dir);

        var memory = Assert.IsType<MemoryStoredSettings>(s);
        memory.SetInt("k", 1);
        Assert.Equal(1, memory.GetInt("k"));
        Assert.Contains(DbPath, Assert.Single(_log.Errors));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_runs_in_memory()
    {
        var notAFolder = Path.Combine(_dir, "file");
        File.WriteAllText(notAFolder, "x");

        Assert.IsType<MemoryStoredSettings>(SqliteStoredSettings.Open(notAFolder));
        Assert.Single(_log.Errors);
    }
}
