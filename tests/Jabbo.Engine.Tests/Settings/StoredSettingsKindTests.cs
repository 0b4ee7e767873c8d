/*
 * Runs the same key-value checks against the in-memory store and the SQLite store, so both must
 * behave alike. Stores feeds each theory a store name, and Create turns that name into a fresh
 * store. xUnit builds a new test class instance for each case, so every case gets its own
 * temporary folder and list of opened stores.
 */
using Jabbo.Engine.Settings;

namespace Jabbo.Engine.Tests.Settings;

/// <summary>The rules every stored settings implementation keeps.</summary>
public sealed class StoredSettingsKindTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("jabbo-settings-").FullName;
    private readonly List<IDisposable> _opened = new();

    public void Dispose()
    {
        // Stores are closed before the folder goes, because an open database file can block the
        // delete on Windows.
        _opened.ForEach(d => d.Dispose());
        Directory.Delete(_dir, recursive: true);
    }

    private IStoredSettings Create(string store)
    {
        if (store == "memory") return new MemoryStoredSettings();
        // The cast gives the concrete type, which the list of disposables needs.
        var settings = (SqliteStoredSettings)SqliteStoredSettings.Open(_dir);
        _opened.Add(settings);
        return settings;
    }

    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_key_read_as_another_kind_than_written_yields_the_default(string store)
    {
        var s = Create(store);
        s.SetInt("i", 5);
        s.SetFloat("f", 2.5f);
        s.SetString("s", "x");

        Assert.Equal((5, -1f, "d"), (s.GetInt("i"), s.GetFloat("i", -1f), s.GetString("i", "d")));
        Assert.Equal((-1, 2.5f, "d"), (s.GetInt("f", -1), s.GetFloat("f"), s.GetString("f", "d")));
        Assert.Equal((-1, -1f, "x"), (s.GetInt("s", -1), s.GetFloat("s", -1f), s.GetString("s")));
        Assert.Equal((7, 7f, "none"), (s.GetInt("missing", 7), s.GetFloat("missing", 7f), s.GetString("missing", "none")));

        // Writing text over the int 5 changes the kind of the key, so the old number must no
        // longer be readable.
        s.SetString("i", "now text");
        Assert.Equal(-1, s.GetInt("i", -1));
        Assert.Equal("now text", s.GetString("i"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Deleting_removes_one_key_or_all(string store)
    {
        var s = Create(store);
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.DeleteKey("a");
        Assert.False(s.HasKey("a"));
        Assert.Equal(-1, s.GetInt("a", -1));
        Assert.True(s.HasKey("b"));
        s.DeleteAll();
        Assert.False(s.HasKey("b"));
    }
}
