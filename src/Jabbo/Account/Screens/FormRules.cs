using System.Text.RegularExpressions;

namespace Jabbo.Account.Screens;

/// <summary>
/// What the log-in and sign-up forms check while the user types: the address pattern (lower case only, so a
/// capital shows the cross although the submit precheck would take it) and the four password rules.
/// </summary>
public static partial class FormRules
{
    [GeneratedRegex(@"^[a-z0-9!#$%&'*+/=?^_`{|}~-]+(?:\.[a-z0-9!#$%&'*+/=?^_`{|}~-]+)*@(?:[a-z0-9](?:[a-z0-9-]*[a-z0-9])?\.)+[a-z0-9](?:[a-z0-9-]*[a-z0-9])?$")]
    private static partial Regex EmailPattern();

    /// <summary>What the forms say under an address that breaks the pattern, and under a repetition that differs.</summary>
    public const string InvalidEmailTerm = "Account/Email_Invalid";
    public const string MismatchTerm = "Account/Email_Mismatch";

    [GeneratedRegex(".{8,}")] private static partial Regex MinimumLength();
    [GeneratedRegex("[0-9]+")] private static partial Regex Digit();
    [GeneratedRegex("[A-Z]+")] private static partial Regex Upper();
    [GeneratedRegex("[a-z]+")] private static partial Regex Lower();
    [GeneratedRegex(@"[!@#$%^&*()_+=\[{\]};:<>|./?,-]")] private static partial Regex Symbol();

    /// <summary>The typing check of the address fields: the whole text matches, letter case significant.</summary>
    public static bool IsValidEmail(string? text) => !string.IsNullOrEmpty(text) && EmailPattern().IsMatch(text);

    public static PasswordChecks CheckPassword(string password)
    {
        var digit = Digit().IsMatch(password);
        var upper = Upper().IsMatch(password);
        var lower = Lower().IsMatch(password);
        return new PasswordChecks(MinimumLength().IsMatch(password), digit && (upper || lower), upper && lower, Symbol().IsMatch(password));
    }
}

/// <summary>
/// The four password rules: at least 8 characters, a digit and a letter, upper and lower case, a symbol. Valid
/// takes the first two; the error is 0 when valid, 2 when long enough but not alphanumeric, 1 when too short.
/// </summary>
public readonly record struct PasswordChecks(bool MinimumLength, bool Alphanumeric, bool CaseSensitive, bool SpecialCharacters)
{
    public bool Valid => MinimumLength && Alphanumeric;
    public int Error => Valid ? 0 : MinimumLength ? 2 : 1;
}
