using System.Text.Json;

namespace Jabbo.Account.Screens;

/// <summary>A landing screen variant as remote configuration names it under "registration_variant".</summary>
public sealed class RegistrationVariant
{
    public string? url_android { get; set; }
    public string? url_ios { get; set; }
    public string? name_android { get; set; }
    public string? name_ios { get; set; }
    public string? prefab_name { get; set; }

    /// <summary>The variant in a JSON object; none for no text, text that is not JSON or JSON that is not an object.</summary>
    public static RegistrationVariant? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.ValueKind == JsonValueKind.Object ? document.RootElement.Deserialize<RegistrationVariant>() : null;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// The bundle's file name in the data folder, when <see cref="name_android"/> is a plain file name: the name
    /// comes from outside, so one that would reach another folder is refused.
    /// </summary>
    public string? SafeFileName =>
        !string.IsNullOrEmpty(name_android) && name_android == Path.GetFileName(name_android) && name_android is not ("." or "..")
        && name_android.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name_android.Contains('\\')
            ? name_android
            : null;
}

/// <summary>Why the landing screen in use was chosen; its name is the "reason" of "landing_screen_ready".</summary>
public enum LandingVariantReason
{
    none = 0,
    stored = 1,
    downloaded = 2,
    noBaseScreen = 3,
    noRemoteConfig = 4,
    emptyRemoteConfig = 5,
}
