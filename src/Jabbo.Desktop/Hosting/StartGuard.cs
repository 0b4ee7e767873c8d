using Jabbo.Account.Links;
using Jabbo.Engine;

namespace Jabbo.Desktop.Hosting;

/// <summary>
/// Keeps a second start off a data folder a game already plays on (two games would overwrite each other's
/// progress): the second hands its deep link to the running game, or says the game runs, and ends. The running game
/// takes what later starts hand over once a frame.
/// </summary>
public static class StartGuard
{
    public const int AlreadyRunningExitCode = 5;

    /// <summary>This start's hold on the data folder (null when it could not be checked), or an exit code when another game plays on it.</summary>
    public static SingleInstance? Claim(string dataDirectory, string? deepLink, out int? exitCode)
    {
        exitCode = null;
        var claim = SingleInstance.Acquire(dataDirectory, deepLink == null ? SingleInstance.Hello : SingleInstance.DeepLinkPrefix + deepLink);
        if (claim.AlreadyRunning)
        {
            if (claim.HandedOver && deepLink != null)
            {
                Console.WriteLine($"Jabbo already runs on the data folder {dataDirectory}; the deep link was handed to it.");
                exitCode = 0;
            }
            else
            {
                if (claim.Problem != null) Console.Error.WriteLine($"Refused to hand over: {claim.Problem}.");
                Console.Error.WriteLine($"Jabbo already runs on the data folder {dataDirectory}" + (claim.HandedOver || claim.Problem != null ? "" : " (and did not answer)") +
                                        ": close that game first, or start this one with another --data-dir.");
                exitCode = AlreadyRunningExitCode;
            }
            return null;
        }
        if (claim.Problem != null)
            Log.Warning($"cannot make sure no other game plays on '{dataDirectory}' ({claim.Problem}); two games on it would overwrite each other's progress");
        return claim.Instance;
    }

    /// <summary>Queues this start's own deep link and, once a frame, whatever later starts handed over.</summary>
    public static void Install(GameHost host, SingleInstance? instance, string? deepLink)
    {
        if (deepLink != null) DeepLinkInbox.Of(host).Add(deepLink, "from the command line");
        if (instance == null) return;
        Log.Info($"this game plays on the data folder {host.DataDirectory}; later starts on it hand over to it");
        host.AddStageHandler(FrameStage.Input, h => TakeHandedOver(h, instance));
    }

    private static void TakeHandedOver(GameHost host, SingleInstance instance)
    {
        while (instance.TryTake(out var message))
        {
            if (!message.StartsWith(SingleInstance.DeepLinkPrefix, StringComparison.Ordinal))
                Log.Info("a later start on this data folder was turned away: this game already plays on it");
            else if (message[SingleInstance.DeepLinkPrefix.Length..] is var link && CommandLine.IsDeepLink(link))
                DeepLinkInbox.Of(host).Add(link, "handed over by a later start");
            else
                Log.Warning("a later start handed over something that is not a deep link; it is ignored");
        }
    }
}
