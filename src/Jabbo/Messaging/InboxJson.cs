using System.Text.Json;
using System.Text.Json.Serialization;

namespace Jabbo.Messaging;

/// <summary>
/// The two JSON readings of the inbox: a lenient one for the index, placements and games list (keys in any letter
/// case, enumerations by name or number), and the exact one of post files, which also writes the post cache.
/// Both throw <see cref="JsonException"/> on malformed text or a value of the wrong type.
/// </summary>
public static class InboxJson
{
    private static readonly JsonSerializerOptions s_general = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private static readonly JsonSerializerOptions s_exact = new() { IncludeFields = true };

    public static T? ReadGeneral<T>(string json) where T : class => JsonSerializer.Deserialize<T>(json, s_general);

    public static RichInboxPost? ReadPost(string json) => JsonSerializer.Deserialize<RichInboxPost>(json, s_exact);

    public static RichInboxPost? ReadPost(ReadOnlySpan<byte> utf8) => JsonSerializer.Deserialize<RichInboxPost>(utf8, s_exact);

    public static byte[] WritePost(RichInboxPost post) => JsonSerializer.SerializeToUtf8Bytes(post, s_exact);
}
