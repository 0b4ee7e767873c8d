/*
 * Chooses the landing template and hands it to InstallLandingTemplate. The base bundle is loaded
 * first, so that a fallback is in hand before any variant is tried. The setting under
 * LandingVariantKey then decides the route: empty means DownloadLandingBundle, anything else means
 * LoadStoredVariant. Either routine reports success by setting landingTemplate and failure by
 * leaving it null, in which case the base template is used. The routines run one after another in
 * a single coroutine and share landingTemplate and m_landingScreenReady, which turns true again at
 * the end of both the installed and the failed path.
 */
using System.Collections;
using System.Diagnostics;
using Jabbo.Account.Core;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Engine.UI.Bundles;

namespace Jabbo.Account.Screens;

public partial class mainMenu
{
    public const string RegistrationVariantKey = "registration_variant";

    /// <summary>
    /// One client shared by the downloads. Since Download asks for the headers first, the 30
    /// seconds limit the wait for those; running out raises TaskCanceledException, which Download
    /// returns as text.
    /// </summary>
    private static readonly HttpClient s_download = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>The application's read-only asset folder, where the base landing bundle ships.</summary>
    public string assetsRoot = "";
    /// <summary>The platform folder of the shipped bundles.</summary>
    public string platformName = "Desktop";

    private UiTemplate? _baseTemplate;

    public string BaseBundlePath => Path.Combine(assetsRoot, LandingBundleFolder, platformName, BaseLandingBundle);

    public void SetLandingScreenVariation() => StartRoutine(LoadLandingScreenVariant());

    /// <summary>Puts the landing screen in place: the stored variant, else a newly downloaded one, else the base; ready on every path.</summary>
    public IEnumerator LoadLandingScreenVariant()
    {
        // Both are cleared first: the flag so that the screen does not count as ready during
        // loading, the template because null later means that no variant was found.
        m_landingScreenReady = false;
        landingTemplate = null;
        var load = UiBundle.LoadAsync(BaseBundlePath);
        yield return load;
        // Tells two failures apart: the bundle loaded but lacks the base template, or the bundle
        // itself did not load. Null means neither.
        var error = load.IsCompletedSuccessfully
            ? load.Result.GetTemplate(BaseLandingTemplate) == null ? "Base landing screen prefab cannot be loaded" : null
            : "Base landing screen doesn't exist";
        if (error != null)
        {
            Log.Error("Failed to load Landing Screen!");
            FirebaseAnalyticsManager.Instance.SetUserProperty(LandingVariantKey, "old");
            EmitScreenLandingEvent("old", nameof(LandingVariantReason.noBaseScreen), true, error);
            // Nothing is installed on this path, so the landing screen already in place stays and
            // is declared ready.
            m_landingScreenReady = true;
            yield break;
        }
        _baseTemplate = load.Result.GetTemplate(BaseLandingTemplate);
        var stored = StoredSettings.GetString(LandingVariantKey, "");
        // A stored "{}" is not empty, so it takes the second route, finds no names there and ends
        // with the base screen without a download.
        if (string.IsNullOrEmpty(stored)) yield return DownloadLandingBundle();
        else yield return LoadStoredVariant(stored);
        if (landingTemplate == null)
        {
            landingTemplate = _baseTemplate;
            FirebaseAnalyticsManager.Instance.SetUserProperty(LandingVariantKey, "base");
        }
        // Cannot be null here: the base template was checked above and fills in for a missing
        // variant. The call also sets m_landingScreenReady.
        InstallLandingTemplate(landingTemplate!);
    }

    private IEnumerator LoadStoredVariant(string stored)
    {
        var variant = RegistrationVariant.Parse(stored);
        if (string.IsNullOrEmpty(variant?.name_android) || string.IsNullOrEmpty(variant.prefab_name))
        {
            // Reported without an error, because a stored "{}" is the normal record of a decision
            // for the base screen.
            EmitScreenLandingEvent("base", nameof(LandingVariantReason.stored), false, "");
            yield break;
        }
        var load = LoadVariantBundle(variant);
        yield return load;
        var template = load.IsCompletedSuccessfully ? load.Result?.GetTemplate(variant.prefab_name) : null;
        // Covers a failed load, an unusable file name and a bundle without the named template. The
        // setting is left as it is, so the next run tries the same file again.
        if (template == null)
        {
            EmitScreenLandingEvent("base", nameof(LandingVariantReason.stored), true, "Error loading prefab storedy ");
            yield break;
        }
        landingTemplate = template;
        FirebaseAnalyticsManager.Instance.SetUserProperty(LandingVariantKey, variant.name_android);
        EmitScreenLandingEvent(variant.name_android, nameof(LandingVariantReason.stored), false, "");
    }

    private static Task<UiBundle?> LoadVariantBundle(RegistrationVariant variant)
    {
        // A variant whose name cannot serve as a file name yields a finished task with null, which
        // callers treat like a missing template.
        if (variant.SafeFileName is not { } file) return Task.FromResult<UiBundle?>(null);
        var path = Path.Combine(Application.PersistentDataPath, file);
        // The load is synchronous, so it runs on a pool thread to keep frames going while the
        // coroutine waits.
        return Task.Run<UiBundle?>(() => UiBundle.Load(path, LandingPagesTemplate.Read));
    }

    /// <summary>Fetches the variant remote configuration names, once; a stored "{}" keeps the base screen from then on.</summary>
    public IEnumerator DownloadLandingBundle()
    {
        while (quillonPlusSystem.Instance is not { m_remoteConfigCompleted: true }) yield return null;
        var json = quillonPlusSystem.GetRemoteConfigString(RegistrationVariantKey);
        var variant = RegistrationVariant.Parse(json);
        // Text that gives no variant is noRemoteConfig; a variant missing its name, template or
        // address is emptyRemoteConfig; none means all three are present and the download may
        // start.
        var reason = variant == null ? LandingVariantReason.noRemoteConfig
            : string.IsNullOrEmpty(variant.name_android) || string.IsNullOrEmpty(variant.prefab_name) || string.IsNullOrEmpty(variant.url_android)
                ? LandingVariantReason.emptyRemoteConfig
                : LandingVariantReason.none;
        if (reason != LandingVariantReason.none)
        {
            EmitScreenLandingEvent("base", reason.ToString(), false, "");
            StoredSettings.SetString(LandingVariantKey, "{}");
            yield break;
        }
        // The empty name merely keeps Path.Combine from receiving null; with no safe file name the
        // path is not used, as the download below is replaced by an error text.
        var path = Path.Combine(Application.PersistentDataPath, variant!.SafeFileName ?? "");
        var clock = Stopwatch.StartNew();
        var download = variant.SafeFileName == null
            ? Task.FromResult<string?>($"'{variant.name_android}' is not a file name")
            : Download(variant.url_android!, path);
        yield return download;
        // The task has finished by now, so reading Result does not block. A text is the failure;
        // null is success.
        if (download.Result is { } failure)
        {
            ReportDownloadFailure(failure);
            EmitScreenLandingEvent("base", nameof(LandingVariantReason.downloaded), true, failure);
            StoredSettings.SetString(LandingVariantKey, "{}");
            yield break;
        }
        Log.Info("Landing Variant -> Download saved to: " + path.Replace('/', '\\'));
        FirebaseAnalyticsManager.Instance.EmitEvent(new landing_screen_download_file { time_ms = (int)clock.ElapsedMilliseconds, file = variant.url_android! });
        var load = LoadVariantBundle(variant);
        yield return load;
        var template = load.IsCompletedSuccessfully ? load.Result?.GetTemplate(variant.prefab_name!) : null;
        // The configuration is stored just when the template was really found in the saved bundle,
        // so later runs take the stored route; otherwise "{}" settles on the base screen.
        StoredSettings.SetString(LandingVariantKey, template != null ? json : "{}");
        if (template == null)
        {
            // A bundle that arrived whole but holds no such template is reported like a failed download.
            var message = load.Exception?.InnerException?.Message ?? $"no template '{variant.prefab_name}' in the downloaded bundle";
            EmitScreenLandingEvent("base", nameof(LandingVariantReason.downloaded), true, message);
            yield break;
        }
        landingTemplate = template;
        FirebaseAnalyticsManager.Instance.SetUserProperty(LandingVariantKey, variant.name_android!);
        EmitScreenLandingEvent(variant.name_android!, nameof(LandingVariantReason.downloaded), false, "");
    }

    /// <summary>Saves the bundle at <paramref name="url"/> to <paramref name="path"/>; the error text, or none on success. A broken download leaves no file.</summary>
    private static async Task<string?> Download(string url, string path)
    {
        // Refuses relative addresses and schemes such as ftp before any request is made.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")) return $"'{url}' is not a web address";
        // The body goes to a side file first, so a transfer that breaks off does not touch a
        // bundle already at the final path.
        var partial = path + ".part";
        try
        {
            using var response = await s_download.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            // The protocol label is fixed text; a missing page gives "HTTP/1.1 404 Not Found".
            if (!response.IsSuccessStatusCode) return $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}";
            // The braces close the file before the move below, which could otherwise fail on a
            // file still open.
            await using (var file = File.Create(partial))
                await response.Content.CopyToAsync(file).ConfigureAwait(false);
            File.Move(partial, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or TaskCanceledException)
        {
            return e.Message;
        }
        finally
        {
            // Runs on success too, where the move has already taken the side file away; deleting
            // an absent file raises no error.
            try { File.Delete(partial); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"could not remove '{partial}': {e.Message}"); }
        }
    }

    private static void ReportDownloadFailure(string error)
    {
        var crashes = quillonPlusSystem.Services?.Crashlytics;
        if (crashes == null) return;
        // The result is discarded, so the landing flow does not wait for the report.
        _ = crashes.LogException(new DownloadLandingScreenFailed(error));
    }
}
