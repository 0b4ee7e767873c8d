namespace Jabbo.Account.Core;

/// <summary>The account screens' shared error banner, played for failures that belong to no input field.</summary>
public interface IErrorBanner
{
    void Play(string message);
}
