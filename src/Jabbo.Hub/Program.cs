namespace Jabbo.Hub;

/// <summary>
/// The maker's hub on the desktop, as a console tool: signs in with e-mail and password, logs out and shows the
/// sign-in it shares with the maker's games on this machine.
/// </summary>
public static class Program
{
    public const string Usage = """
        usage: jabbo-hub --server URL [--maker-dir DIR] COMMAND
          signin EMAIL   sign in (the password is read from the first line of standard input)
          logout         log out here and in every game of the maker on this machine
          status         show who is signed in
        The server's API key comes from the setting JABBO_API_KEY.
        exit codes: 0 done, 1 refused or failed, 2 command line
        """;

    public static async Task<int> Main(string[] args)
    {
        var (options, error) = HubOptions.Parse(args, Environment.GetEnvironmentVariable("JABBO_API_KEY"));
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        using var hub = new HubSession(options);
        return options.Command switch
        {
            "signin" => await hub.SignInAsync(options.Email!, Console.In.ReadLine() ?? "", Console.Out),
            "logout" => hub.Logout(Console.Out),
            _ => hub.Status(Console.Out),
        };
    }
}
