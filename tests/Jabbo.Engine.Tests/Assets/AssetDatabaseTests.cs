/*
 * Checks how AssetDatabase turns JSON files into typed, linked assets, and which error it gives
 * when a file is wrong. A test writes its files under a temporary root with Write and WritePng,
 * loads a folder into a database from NewDatabase, then inspects the assets or the exception. The
 * sprite, audio and video loaders are also called directly to check that they refuse paths leading
 * out of the root. Many assertions compare message text, so rewording an error in the loader means
 * changing the expectations here.
 */
using System.Buffers.Binary;
using System.Numerics;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Audio;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Video;

namespace Jabbo.Engine.Tests.Assets;

public sealed class AssetDatabaseTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each has a root of its own
    /// and files of one case cannot show up in another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("jabbo-assets-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Types are registered before loading because "$type" is looked up among them. Without an
    /// argument the files use the class name, as in "Stats"; BossStats is registered as "Boss", so
    /// its files must say "Boss". The unregistered "Enemy" in BadFiles relies on this list.
    /// </summary>
    private AssetDatabase NewDatabase()
    {
        var db = new AssetDatabase(_root);
        db.RegisterType<Stats>();
        db.RegisterType<BossStats>("Boss");
        db.RegisterType<Playlist>();
        return db;
    }

    /// <summary>
    /// Creates missing folders first, so a test can name a nested path such as config/sub/z.json
    /// directly.
    /// </summary>
    private void Write(string relativePath, string json)
    {
        var path = Path.Combine(_root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// Writes just the start of a PNG: 8 signature bytes, then the IHDR chunk with 4 bytes of
    /// length, 4 of type, 13 of data and 4 of checksum, 33 in all. Width and height are big-endian
    /// at offsets 16 and 20. The other bytes stay zero and there is no pixel data, so this serves
    /// only while the resolver reads no more than the header.
    /// </summary>
    private void WritePng(string relativePath, int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        var path = Path.Combine(_root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void Fills_every_kind_of_field_and_keeps_defaults_of_absent_ones()
    {
        WritePng("art/brawler.png", 64, 128);
        Write("config/brawler.json", """
            {
              "$type": "Stats", "name": "Brawler",
              // comments and trailing commas are allowed in authored files
              "m_health": 120, "m_speed": 1.5, "m_level": 7, "m_flag": true, "m_stance": "Southpaw",
              "m_offset": {"x": 1, "y": -2}, "m_scale": {"x": 1, "y": 2, "z": 3}, "m_tint": "#ff000080",
              "m_range": {"m_min": 0.8, "m_max": 1}, "m_optionalRange": null,
              "m_levels": [1, 2, 3], "m_tags": ["a", "b"], "m_prices": {"gold": 5},
              "m_elements": [{"m_weight": 2}, {}],
              "m_icon": "art/brawler.png",
            }
            """);
        // The image was written before this point because loading resolves the icon path; a
        // missing file would fail the load, as a row of BadFiles shows.
        var db = NewDatabase();
        db.LoadFolder("config");

        var s = db.Get<Stats>("Brawler");
        Assert.Equal(120, s.Health);
        Assert.Equal(1.5f, s.m_speed);
        Assert.Equal(7, s.m_level);
        Assert.True(s.m_flag);
        // The JSON has no m_label, so the value set by the class itself must survive.
        Assert.Equal("unnamed", s.m_label);
        Assert.Equal(Stance.Southpaw, s.m_stance);
        Assert.Equal(new Vector2(1, -2), s.m_offset);
        Assert.Equal(new Vector3(1, 2, 3), s.m_scale);
        Assert.Equal(1f, s.m_tint.R);
        // The last two hex digits are alpha: 80 is 128, and 128 / 255 is about 0.502, compared to
        // four decimals.
        Assert.Equal(128 / 255f, s.m_tint.A, 4);
        Assert.Equal((0.8f, 1f), (s.m_range.m_min, s.m_range.m_max));
        // An explicit null is accepted for this field, whereas null for m_range is an error in
        // BadFiles.
        Assert.Null(s.m_optionalRange);
        Assert.Equal([1, 2, 3], s.m_levels);
        Assert.Equal(["a", "b"], s.m_tags);
        Assert.Equal(5, s.m_prices["gold"]);
        // The second element is an empty object, so its weight of 1 is the default of the element
        // class.
        Assert.Equal([2f, 1f], s.m_elements.Select(e => e.m_weight));
        // The path stays as written in the JSON, relative to the root, and the size comes from the
        // PNG header.
        Assert.Equal(("art/brawler.png", 64, 128), (s.m_icon!.TexturePath, s.m_icon.Width, s.m_icon.Height));
    }

    [Fact]
    public void References_resolve_across_files_in_any_order_to_one_shared_instance()
    {
        // "a" refers forward to assets of a later file, "z" refers back; a cycle is fine too.
        Write("config/a.json", """{"$type": "Playlist", "name": "Fighters", "m_fighters": ["Brawler", "Boxer", "Brawler"]}""");
        Write("config/sub/z.json", """
            [
              {"$type": "Stats", "name": "Brawler", "m_next": "Boxer", "m_elements": [{"m_target": "Boxer"}]},
              {"$type": "Boss", "name": "Boxer", "m_next": "Brawler", "m_phase": 2, "m_health": 500}
            ]
            """);
        var db = NewDatabase();
        db.LoadFolder("config");

        var brawler = db.Get<Stats>("Brawler");
        var boxer = db.Get<BossStats>("Boxer");
        // Same rather than Equal: a reference must lead to the very object the database returns,
        // not to an equal copy. Brawler and Boxer point at each other, so both must exist before
        // their references are filled in.
        Assert.Same(boxer, brawler.m_next);
        Assert.Same(brawler, boxer.m_next);
        Assert.Same(boxer, brawler.m_elements[0].m_target);
        // The list keeps the order of the names and the repeated Brawler.
        Assert.Equal(new Stats[] { brawler, boxer, brawler }, db.Get<Playlist>("Fighters").m_fighters);
        Assert.Equal(500, boxer.Health);
        // Asking for the base type also returns the derived BossStats. The names are sorted first,
        // so the test does not depend on the order of All.
        Assert.Equal(["Boxer", "Brawler"], db.All<Stats>().Select(s => s.name).Order());
        // One asset from a.json and two from the array in sub/z.json, which also shows that
        // subfolders are loaded.
        Assert.Equal(3, db.Count);
    }

    /// <summary>
    /// Pairs of a file body and a text its error must contain. Many texts are fragments, since the
    /// match is by Contains. Nested places are given as a path: in ["B", "Nope"] the second name
    /// fails, so the field is m_chain[1]. Range errors name the target type, as with 300 for a
    /// Byte, which ends at 255. The stance "1" is listed because .NET enum parsing accepts numbers
    /// in strings, while the loader must not.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { """{"$type": "Stats", "name": "B", "m_healht": 1}""", "asset 'B' (Stats): field 'm_healht': Stats has no field 'm_healht'" },
        { """{"$type": "Stats", "name": "B", "m_runtime": 1}""", "field 'm_runtime': Stats has no field" },
        { """{"$type": "Stats", "name": "B", "m_health": "many"}""", "field 'm_health': expected a number (Int32), found the string \"many\"" },
        { """{"$type": "Stats", "name": "B", "m_health": 1.5}""", "field 'm_health': 1.5 is not a valid Int32" },
        { """{"$type": "Stats", "name": "B", "m_level": 300}""", "field 'm_level': 300 is not a valid Byte" },
        { """{"$type": "Stats", "name": "B", "m_flag": 1}""", "field 'm_flag': expected true or false" },
        { """{"$type": "Stats", "name": "B", "m_next": "BrawlerHp"}""", "asset 'B' (Stats): field 'm_next': no asset named 'BrawlerHp'" },
        { """{"$type": "Stats", "name": "B", "m_chain": ["B", "Nope"]}""", "field 'm_chain[1]': no asset named 'Nope'" },
        { """[{"$type": "Playlist", "name": "P"}, {"$type": "Stats", "name": "B", "m_next": "P"}]""", "field 'm_next': asset 'P' is a Playlist, not a Stats" },
        { """{"$type": "Stats", "name": "B", "m_next": {"name": "inline"}}""", "field 'm_next': expected the name of a Stats" },
        { """{"$type": "Stats", "name": "B", "m_elements": [{"m_target": "B"}, {"m_wieght": 1}]}""", "field 'm_elements[1].m_wieght': Element has no field" },
        { """{"$type": "Stats", "name": "B", "m_stance": "Lefty"}""", "field 'm_stance': 'Lefty' is not a Stance" },
        { """{"$type": "Stats", "name": "B", "m_stance": "1"}""", "field 'm_stance': '1' is not a Stance" },
        { """{"$type": "Stats", "name": "B", "m_offset": {"x": 1}}""", "field 'm_offset': a Vector2 needs x, y" },
        { """{"$type": "Stats", "name": "B", "m_offset": {"x": 1, "y": 2, "q": 3}}""", "field 'm_offset.q': Vector2 has no component 'q'" },
        { """{"$type": "Stats", "name": "B", "m_tint": "#ff00"}""", "field 'm_tint': '#ff00' is not a colour" },
        { """{"$type": "Stats", "name": "B", "m_range": null}""", "field 'm_range': expected a Span, found null" },
        { """{"$type": "Stats", "name": "B", "m_levels": 3}""", "field 'm_levels': expected an array, found the number 3" },
        { """{"$type": "Stats", "name": "B", "m_icon": "art/missing.png"}""", "field 'm_icon': cannot resolve Sprite 'art/missing.png'" },
        { """{"$type": "Stats", "name": "B", "m_icon": "../outside.png"}""", "lies outside the assets folder" },
        { """{"$type": "Enemy", "name": "B"}""", "asset 'B' (Enemy): field '$type': unknown asset type 'Enemy'" },
        { """{"name": "B"}""", "asset 'B': field '$type': every asset needs its type" },
        { """{"$type": "Stats", "m_health": 1}""", "field 'name': every asset needs a non-empty string name" },
        { """[{"$type": "Stats", "name": "B"}, {"$type": "Boss", "name": "B"}]""", "asset 'B' (Boss): duplicate name, also defined in config/bad.json" },
        { """{"$type": "Stats", "name": "B", """, "config/bad.json: invalid JSON (line 1)" },
        { """42""", "config/bad.json: expected an asset object or an array of them" },
    };

    /// <summary>
    /// Each path leaves the root in another way: straight up, down and up again, absolute, and with
    /// a null character inside. The sibling case catches a plain prefix comparison: for a root
    /// named r, the folder r-sibling begins with the same text yet lies outside.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("art/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("../<root>-sibling/art")]
    [InlineData("art/\0/../../outside")]
    public void Images_sounds_and_clips_named_outside_the_assets_folder_are_refused(string path)
    {
        // The name of the temporary folder is known only at run time, so the attribute carries a
        // placeholder.
        path = path.Replace("<root>", Path.GetFileName(_root));

        Assert.Contains("outside the assets folder", Assert.Throws<InvalidDataException>(() => PngSpriteResolver.Resolve(_root, path + ".png")).Message);
        Assert.Contains("outside the assets folder", Assert.Throws<InvalidDataException>(() => AudioClipResolver.Resolve(_root, path + ".wav")).Message);
        // A video clip reports the refusal in its Error property, where the other two throw.
        Assert.Contains("outside the assets folder", VideoClip.Load(_root, path).Error);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_stops_loading_naming_file_asset_and_field(string json, string expected)
    {
        // A valid neighbour in the same folder, there to prove that one bad file keeps the whole
        // batch out.
        Write("config/good.json", """{"$type": "Stats", "name": "Good"}""");
        Write("config/bad.json", json);
        var db = NewDatabase();

        var error = Assert.Throws<AssetLoadException>(() => db.LoadFolder("config"));

        Assert.Contains(expected, error.Message);
        // The message opens with the file's path relative to the root, with a forward slash.
        Assert.StartsWith("config/", error.Message);
        Assert.Equal(0, db.Count); // all or nothing: the good file of the batch was not added either
    }

    [Fact]
    public void A_name_loaded_before_is_a_duplicate_and_can_be_referred_to()
    {
        var db = NewDatabase();
        // An asset added from code takes part like a loaded one: the file written next refers to
        // it by name.
        db.Add(new Stats { name = "Coded" });
        Write("first/a.json", """{"$type": "Stats", "name": "Brawler", "m_next": "Coded"}""");
        db.LoadFolder("first");
        Write("second/b.json", """{"$type": "Stats", "name": "Brawler"}""");

        var error = Assert.Throws<AssetLoadException>(() => db.LoadFolder("second"));

        // Read after the failed second load, so it also shows that the Brawler of the first folder
        // is still in place with its reference.
        Assert.Same(db.Get<Stats>("Coded"), db.Get<Stats>("Brawler").m_next);
        Assert.Equal("second/b.json: asset 'Brawler' (Stats): duplicate name, also defined in first/a.json", error.Message);
        // Names are unique across types, so a Playlist cannot take the name of a Stats. Add
        // reports this as an ArgumentException, not as the load error that files give.
        Assert.Throws<ArgumentException>(() => db.Add(new Playlist { name = "Brawler" }));
    }

    [Fact]
    public void Lookup_checks_name_and_type()
    {
        var db = NewDatabase();
        var stats = new Stats { name = "S" };
        db.Add(stats);

        // An asset is found through its base type as well. A wrong type or different letter case
        // makes TryGet return false, while Get throws and names both types.
        Assert.True(db.TryGet<ConfigAsset>("S", out var any));
        Assert.Same(stats, any);
        Assert.False(db.TryGet<Playlist>("S", out _));
        Assert.False(db.TryGet<Stats>("s", out _));
        Assert.Contains("is a Stats, not a Playlist", Assert.Throws<AssetLoadException>(() => db.Get<Playlist>("S")).Message);
        Assert.Empty(db.All<Playlist>());
    }

    [Fact]
    public void Resolvers_turn_strings_into_resources_once_per_string()
    {
        WritePng("art/fist.png", 3, 5);
        Write("config/a.json", """[{"$type": "Stats", "name": "A", "m_icon": "art/fist.png"}, {"$type": "Stats", "name": "B", "m_icon": "art/fist.png"}]""");
        var db = NewDatabase();
        db.LoadFolder("config");

        // Two assets name the same image and must share one Sprite object.
        Assert.Same(db.Get<Stats>("A").m_icon, db.Get<Stats>("B").m_icon);
        Assert.Equal(new Vector2(0.5f, 0.5f), db.Get<Stats>("A").m_icon!.Pivot);

        var calls = new List<string>();
        var custom = NewDatabase();
        // The resolver is registered for Sprite, the type the lambda returns, and takes over from
        // the standard one. It must be in place before LoadFolder. Two assets use the path, yet
        // the list holds it once, so the result was reused.
        custom.RegisterResolver(path => { calls.Add(path); return new Sprite(path, 1, 1); });
        custom.LoadFolder("config");
        Assert.Equal(["art/fist.png"], calls);
        // Stats is a ConfigAsset, and a string in a field of such a type is the name of an asset,
        // so a resolver for it is refused.
        Assert.Throws<ArgumentException>(() => custom.RegisterResolver<Stats>(_ => new Stats()));
    }

    [Fact]
    public void A_file_that_is_not_a_png_is_refused()
    {
        // The text has 42 characters, more than the 33 bytes WritePng produces, so the refusal has
        // to come from the content and not from a file that is too short.
        Write("art/fake.png", "this is text, long enough to fill a header");
        Assert.Throws<InvalidDataException>(() => PngSpriteResolver.Resolve(_root, "art/fake.png"));
    }
}
