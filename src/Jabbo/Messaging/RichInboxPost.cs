namespace Jabbo.Messaging;

/// <summary>One post file as the content server sends it and the post cache keeps it; field order is the file's.</summary>
public sealed partial class RichInboxPost
{
    public string? id;
    public string? sourceUrl;
    public string? group;
    public int version;
    public string? status;
    public string? title;
    public bool isRead;
    public int createdOn;
    public int updatedOn;
    public int startDatetime;
    public int endDatetime;
    public int sortOrder;
    public string? thumbnailUrl;
    public List<string>? platforms;
    public List<string>? categories;
    public string? gameVersion;
    public string? rating;
    public bool isFilteredByCountries;
    public List<string>? filteringCountries;
    public bool isFilteredByLanguages;
    public List<PostTranslation>? translations;

    /// <summary>
    /// The translation in <paramref name="languageCode"/>; failing that the English one (the last if there are
    /// several), failing that the first; none when the post has no translations.
    /// </summary>
    public PostTranslation? GetTranslation(string? languageCode)
    {
        if (translations is not { Count: > 0 } list) return null;
        PostTranslation? english = null;
        foreach (var translation in list)
        {
            if (translation == null) continue;
            if (translation.languageCode == languageCode) return translation;
            if (translation.languageCode == "en") english = translation;
        }
        return english ?? list[0];
    }
}
