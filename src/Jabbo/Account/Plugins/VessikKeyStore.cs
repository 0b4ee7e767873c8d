namespace Jabbo.Account.Plugins;

/// <summary>The key store of the maker's cross-app library exists on another platform only; here it holds nothing.</summary>
public static class VessikKeyStore
{
    public static bool VessikSetKeyStoreValue(string key, string value) => false;

    public static string? VessikGetKeyStoreValue(string key) => null;

    public static bool VessikIsAppInstalled(string key) => false;
}
