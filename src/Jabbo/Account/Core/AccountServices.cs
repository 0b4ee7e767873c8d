using Jabbo.Engine;
using Jabbo.NetTime;

namespace Jabbo.Account.Core;

/// <summary>Puts the account service and the network time source into the running game, once per host.</summary>
public static class AccountServices
{
    public const string AccountObjectName = "quillonPlusSystem";
    public const string TimeObjectName = "ReliableTimeManager";

    public static quillonPlusSystem Ensure()
    {
        if (ReliableTimeManager.Instance == null) new GameObject(TimeObjectName).AddComponent<ReliableTimeManager>();
        return quillonPlusSystem.Instance ?? new GameObject(AccountObjectName).AddComponent<quillonPlusSystem>();
    }
}
