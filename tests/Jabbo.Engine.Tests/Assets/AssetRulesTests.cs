/*
 * Each test builds a fresh AssetDatabase over a temporary folder and checks the AssetLoadException
 * it raises. Load writes one wallet.json, registers Wallet and hands back the exception or null,
 * while Json supplies the file's bytes. The nested Wallet and Step types carry the rule attributes
 * under test. Dispose deletes the folder with whatever a test wrote there.
 */
using Jabbo.Engine.Assets;

namespace Jabbo.Engine.Tests.Assets;

/// <summary>Content that reads as JSON but cannot be meant is refused by the loader, naming the file, asset and field.</summary>
public sealed class AssetRulesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("jabbo-rules-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private sealed class Wallet : ConfigAsset
    {
        [RequiredField] public string m_ID = "";
        [NotNegative] public int m_baseIncome = 0;
        [Positive] public float m_turnTimer = 3f;
        public Step[] m_steps = [];
    }

    private sealed class Step
    {
        [Positive] public int m_points = 1;
    }

    /// <summary>
    /// Returns null when the file loads and the exception when it is refused; other exception types
    /// pass through and fail the test.
    /// </summary>
    private AssetLoadException? Load(byte[] file)
    {
        File.WriteAllBytes(Path.Combine(_root, "wallet.json"), file);
        var db = new AssetDatabase(_root);
        db.RegisterType<Wallet>();
        try
        {
            db.LoadFiles([Path.Combine(_root, "wallet.json")]);
            return null;
        }
        catch (AssetLoadException e) { return e; }
    }

    /// <summary>
    /// The argument is pasted straight after the name, so it must be empty or start with a comma.
    /// </summary>
    private static byte[] Json(string fields) => System.Text.Encoding.UTF8.GetBytes($$"""{ "$type": "Wallet", "name": "Money"{{fields}} }""");

    /// <summary>
    /// Rows with a valid m_ID break one other rule each, so the required-field check cannot be what
    /// fails. In the last row the first step passes with 2 and the second fails with 0, hence the
    /// index 1 in the expected path.
    /// </summary>
    public static TheoryData<string, string?, string> Broken => new()
    {
        { "", "m_ID", "is required" },
        { """, "m_ID": "" """, "m_ID", "is required" },
        { """, "m_ID": "Money", "m_baseIncome": -3 """, "m_baseIncome", "-3 makes no sense here: it must be zero or more" },
        { """, "m_ID": "Money", "m_turnTimer": 0 """, "m_turnTimer", "must be above zero" },
        { """, "m_ID": "Money", "m_turnTimer": -0.5 """, "m_turnTimer", "must be above zero" },
        { """, "m_ID": "Money", "m_steps": [{ "m_points": 2 }, { "m_points": 0 }] """, "m_steps[1].m_points", "must be above zero" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_missing_required_field_or_a_value_that_makes_no_sense_is_refused(string fields, string? field, string problem)
    {
        // IsType also fails on null, so content that loads without complaint fails here.
        var error = Assert.IsType<AssetLoadException>(Load(Json(fields)));

        Assert.Equal(("wallet.json", "Money", field), (error.File, error.Asset, error.Field));
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted_and_invalid_utf8_refused()
    {
        var good = Json(""", "m_ID": "Money", "m_baseIncome": 0 """);
        // The three bytes are the UTF-8 byte order mark. The income of zero also shows that
        // NotNegative accepts its boundary.
        Assert.Null(Load([0xEF, 0xBB, 0xBF, .. good]));

        var latin1 = Json(""", "m_ID": "Caf_" """);
        latin1[Array.IndexOf(latin1, (byte)'_')] = 0xE9; // "é" saved as Latin-1, which UTF-8 cannot read
        var error = Assert.IsType<AssetLoadException>(Load(latin1));
        Assert.Contains("not valid UTF-8", error.Message);
        Assert.Equal("wallet.json", error.File);
    }

    [Fact]
    public void An_asset_the_game_asks_for_that_no_file_holds_is_bad_content_too()
    {
        var db = new AssetDatabase(_root);

        // Nothing was loaded or registered, so the lookup itself must raise the error.
        var error = Assert.Throws<AssetLoadException>(() => db.Get<Wallet>("Money"));

        Assert.Equal(("Money", "Wallet"), (error.Asset, error.AssetType));
        Assert.Contains("is in none of the configuration files", error.Message);
    }
}
