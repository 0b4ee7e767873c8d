using System.Text.Json;
using Jabbo.Engine;

namespace Jabbo.Messaging;

public sealed partial class LiveopsMessaging
{
    private readonly HashSet<string> m_games = new(StringComparer.Ordinal);
    private bool m_cacheGamesValid;

    /// <summary>
    /// Asks the device whether an app is installed, by its package name: the companion layer's register on the
    /// desktop. None counts every game as not installed.
    /// </summary>
    public Func<string, bool>? InstalledAppQuery { get; set; }

    /// <summary>Whether one of the maker's games is installed, by its id in the games list; asked once per run.</summary>
    public bool HasGameInstalled(string gameName)
    {
        if (!m_cacheGamesValid) CacheInstalledGames();
        return m_games.Contains(gameName);
    }

    public void CacheInstalledGames()
    {
        if (m_cacheGamesValid) return;
        m_cacheGamesValid = true;
        m_games.Clear();
        List<GameInfo>? games;
        try { games = InboxJson.ReadGeneral<List<GameInfo>>(RichInboxPost.gamesJson); }
        catch (JsonException e)
        {
            Log.Error("[ZOZ+] CacheInstalledGames(): the games list cannot be read: " + e.Message);
            return;
        }
        foreach (var game in games ?? [])
            if (game?.id != null && IsAppInstalledInternal(game.android ?? "", game.ios ?? "")) m_games.Add(game.id);
    }

    public bool IsAppInstalledInternal(string packageName, string ios_scheme)
    {
        if (InstalledAppQuery is not { } query || packageName.Length == 0) return false;
        try { return query(packageName); }
        catch (Exception e)
        {
            Log.Warning("[ZOZ+] IsAppInstalledInternal(" + packageName + "): " + e.Message);
            return false;
        }
    }
}
