using System.Web;
using Jabbo.Platform.Auth;

namespace Jabbo.Platform.Companion;

/// <summary>
/// The desktop's stand-in for the maker's identity plugin: the vendor id shared by the maker's games of this user,
/// and the recognition and completion of e-mail sign-in links of our server.
/// </summary>
public sealed class FirebaseUtils
{
    /// <summary>The vendor id is shared by every app of the maker on this device for this user.</summary>
    public const int VendorIdScope = 2;

    private readonly HostedServices _services;
    private readonly CompanionFolder _folder;

    internal FirebaseUtils(HostedServices services, CompanionFolder folder) => (_services, _folder) = (services, folder);

    /// <summary>
    /// Reads the vendor id, making it on first use, and reports it before returning: a small file read needs no
    /// worker, and the id is there in the frame that asked.
    /// </summary>
    public void getQLID(IPluginCallback callback)
    {
        string id;
        try
        {
            PrivateFile.TryCreate(_folder.VendorIdFile, Guid.NewGuid().ToString());
            id = File.ReadAllText(_folder.VendorIdFile).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            callback.onError($"cannot read the vendor id: {e.Message}");
            return;
        }
        if (Guid.TryParse(id, out _)) callback.onSuccess(id);
        else callback.onError($"the vendor id file '{_folder.VendorIdFile}' holds no id");
    }

    public int getVendorIdScope() => VendorIdScope;

    /// <summary>The form the server's sign-in page hands the game through its registered jabbo: scheme.</summary>
    public const string AppSignInLink = "jabbo://signin";

    /// <summary>
    /// True for a sign-in link of our server: mode "signIn", an oobCode and our API key, on a web address (the mailed
    /// link) or on <see cref="AppSignInLink"/> (the same link opened in the game from the server's page).
    /// </summary>
    public bool IsEmailLink(string? url, bool _ = true) => OobCodeOf(url) != null;

    /// <summary>
    /// Starts the sign-in with the link on the secondary app; false when the URL is not a sign-in link. The callback
    /// then gets "onSuccess" once the user is signed in, or "onError" with the error code text.
    /// </summary>
    public bool processEmailLink(string email, string url, IPluginCallback callback, bool _ = true)
    {
        if (OobCodeOf(url) is not { } oobCode) return false;
        var app = _services.GetInstance(HostedServices.SecondaryAppName) ?? _services.DefaultInstance;
        app.Auth.SignInWithEmailLinkAsync(email, oobCode).ContinueWith(task =>
        {
            if (task.IsCompletedSuccessfully) callback.onSuccess("");
            else if (task.IsCanceled) callback.onError(AuthErrorCodes.ToText(AuthError.Cancelled));
            else callback.onError(AuthErrorCodes.ToText(task.Exception?.InnerException is AuthException e ? e.ErrorCode : AuthError.Failure));
        }, TaskScheduler.Default);
        return true;
    }

    // Nothing but the scheme and "signin" before the query: no user, port or path.
    private static bool IsAppSignInLink(Uri uri) => uri.GetLeftPart(UriPartial.Path) == AppSignInLink + "/";

    private string? OobCodeOf(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !(uri.Scheme is "http" or "https" || IsAppSignInLink(uri))) return null;
        var query = HttpUtility.ParseQueryString(uri.Query);
        if (query["mode"] != "signIn" || string.IsNullOrEmpty(query["oobCode"])) return null;
        var apiKey = query["apiKey"];
        var ours = apiKey == _services.DefaultOptions.ApiKey || apiKey == _services.GetInstance(HostedServices.SecondaryAppName)?.Options.ApiKey;
        return ours ? query["oobCode"] : null;
    }
}
