namespace Jabbo.Messaging;

/// <summary>The inbox index from remote configuration: where the posts are and which of them are candidates.</summary>
public sealed class RichInboxIndex
{
    public int indexVersion;
    public string? baseUrl;
    public List<RichInboxIndexEntry>? posts;
    public List<ConditionalPosts>? posts2;

    internal bool m_prepared;
}

/// <summary>One post of the index: its file on the content server and what the post must say about itself.</summary>
public sealed class RichInboxIndexEntry
{
    public string? group;
    public int version;
    public string? status;
    public string? filename;
    /// <summary>Built when the index is prepared; any value in the data is replaced.</summary>
    public string? fullUri;
}

/// <summary>Alternative posts of which the first whose conditions hold is listed.</summary>
public sealed class ConditionalPosts
{
    public List<ConditionalValue>? conditionalValues;
}

/// <summary>A post listed only while its conditions hold.</summary>
public sealed class ConditionalValue
{
    public RichInboxIndexEntry? post;
    public List<Condition>? conditions;
}
