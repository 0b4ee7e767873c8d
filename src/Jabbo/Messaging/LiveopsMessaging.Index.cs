using Jabbo.Engine;

namespace Jabbo.Messaging;

public sealed partial class LiveopsMessaging
{
    /// <summary>
    /// Lists the posts of an index, with the first passing alternative of each conditional group, and sets each
    /// entry's full address. The index is changed in place; an index prepared before is returned as it is, so
    /// its conditional posts are not added twice.
    /// </summary>
    internal RichInboxIndex ParseIndex(RichInboxIndex? index)
    {
        if (index is { m_prepared: true }) return index;
        if (index == null || (index.posts == null && index.posts2 == null))
        {
            Log.Warning("[ZOZ+] ParseIndex(): index or its posts array is null.");
            return new RichInboxIndex { posts = [], m_prepared = true };
        }
        var entries = new List<RichInboxIndexEntry>();
        if (index.posts != null) entries.AddRange(index.posts.Where(static e => e != null));
        if (index.posts2 != null) AddConditionalPosts(index.posts2, entries);
        foreach (var entry in entries) entry.fullUri = string.Format("{0}{1}?version={2}", index.baseUrl, entry.filename, entry.version);
        index.posts = entries;
        index.m_prepared = true;
        Log.Info("[ZOZ+] ParseIndex(): " + string.Format("version={0} - baseUrl={1} posts={2}", index.indexVersion, index.baseUrl, entries.Count));
        return index;
    }

    private void AddConditionalPosts(List<ConditionalPosts> groups, List<RichInboxIndexEntry> entries)
    {
        foreach (var group in groups)
        {
            if (group?.conditionalValues == null) continue;
            foreach (var alternative in group.conditionalValues)
            {
                if (alternative?.post == null || !CheckConditions(alternative.conditions, null, 0, 0)) continue;
                entries.Add(alternative.post);
                break;
            }
        }
    }
}
