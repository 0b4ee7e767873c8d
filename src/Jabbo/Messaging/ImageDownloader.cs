using System.Collections;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;

namespace Jabbo.Messaging;

/// <summary>
/// Downloads the images posts refer to into files named by the MD5 of their address, once: later requests read
/// the file, and requests made while a download runs wait for it. The routines end without calling back when the
/// image cannot be had.
/// </summary>
public sealed class ImageDownloader
{
    /// <summary>How long one image download may take.</summary>
    public static readonly TimeSpan RequestTimeLimit = TimeSpan.FromSeconds(30);

    private static readonly HostLocal<ImageDownloader> s_instance = new();

    private readonly HashSet<string> m_downloadingImages = new();
    private readonly Dictionary<string, List<Action<string>>> m_waitingCallbacks = new();

    public static ImageDownloader Instance => s_instance.Value ??= new ImageDownloader();

    public static string CacheDirectory => Application.PersistentDataPath + "/LiveopsMessaging/Images/";

    /// <summary>Gives the path of the image's cache file once it is there.</summary>
    public IEnumerator Download(string url, Action<string> onCompleted)
    {
        string normalised;
        try
        {
            normalised = new Uri(url, UriKind.Absolute).AbsoluteUri;
        }
        catch (UriFormatException e)
        {
            Log.Warning("[ZOZ+] Image URL is not valid: " + url + " - " + e.Message);
            yield break;
        }
        var path = CacheDirectory + ConvertMD5(normalised);
        if (File.Exists(path))
        {
            TouchQuietly(path);
            Log.Info("[ZOZ+] Using the cached image file: " + url);
            Complete(normalised, path, onCompleted);
            yield break;
        }
        if (m_downloadingImages.Contains(normalised))
        {
            Log.Info("[ZOZ+] Image already downloading: " + url);
            Waiting(normalised).Add(onCompleted);
            yield break;
        }

        Log.Info("[ZOZ+] Starting to download: " + url);
        m_downloadingImages.Add(normalised);
        ContentRequest request;
        try
        {
            Directory.CreateDirectory(CacheDirectory);
            request = ContentRequest.Get(normalised, RequestTimeLimit, ContentRequest.MaxImageBytes);
        }
        catch (IOException e)
        {
            Log.Error("[ZOZ+] Image download error: " + e.Message);
            m_downloadingImages.Remove(normalised);
            yield break;
        }
        while (!request.IsDone)
        {
            if (request.Error is { } early)
            {
                Log.Error("[ZOZ+] Error while downloading the image : " + early);
                m_downloadingImages.Remove(normalised);
                yield break;
            }
            yield return null;
        }
        m_downloadingImages.Remove(normalised);
        if (request.Error is { } error)
        {
            Log.Error("[ZOZ+] Image download error: " + error);
            yield break;
        }
        try
        {
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, request.Body!);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[ZOZ+] Image download error: " + e.Message);
            yield break;
        }
        Complete(normalised, path, onCompleted);
    }

    /// <summary>Gives the image as a texture; a requester that waits for another's download is called back when it ends.</summary>
    public IEnumerator Download(string url, Action<Texture> onCompleted) => Download(url, (string path) =>
    {
        if (LoadAsTexture(path) is { } texture) onCompleted(texture);
    });

    /// <summary>Gives the image as a sprite covering the whole texture.</summary>
    public IEnumerator Download(string url, Action<Sprite> onCompleted) =>
        Download(url, (Texture texture) => onCompleted(ConvertToSprite(texture)));

    /// <summary>The texture of an image file; an image it cannot read the size of is 2 by 2 pixels.</summary>
    public static Texture? LoadAsTexture(string filepath)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(filepath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[ZOZ+] Error while loading the image file: " + filepath + " - " + e.Message);
            return null;
        }
        if (!ImageSize.TryRead(bytes, out var width, out var height)) (width, height) = (2, 2);
        return Texture.FromPng(bytes, Path.GetFileName(filepath), width, height);
    }

    public static Sprite ConvertToSprite(Texture texture) =>
        new(texture.Name, texture.Width, texture.Height, new Vector2(0.5f, 0.5f)) { Texture = texture };

    /// <summary>32 upper-case hexadecimal digits of the MD5 of the text's ASCII bytes.</summary>
    public static string ConvertMD5(string input) => Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(input)));

    private List<Action<string>> Waiting(string url)
    {
        if (!m_waitingCallbacks.TryGetValue(url, out var list)) m_waitingCallbacks[url] = list = new List<Action<string>>();
        return list;
    }

    private void Complete(string url, string path, Action<string> onCompleted)
    {
        Deliver(onCompleted, path);
        if (!m_waitingCallbacks.Remove(url, out var waiting)) return;
        foreach (var callback in waiting) Deliver(callback, path);
    }

    // One requester's failing callback (a template without an image display) must not cost the others their image.
    private static void Deliver(Action<string> callback, string path)
    {
        try { callback(path); }
        catch (Exception e) { Log.Exception(e, "[ZOZ+] image callback"); }
    }

    private static void TouchQuietly(string path)
    {
        try { File.SetLastAccessTimeUtc(path, DateTime.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("[ZOZ+] " + path + " - " + e.Message); }
    }
}
