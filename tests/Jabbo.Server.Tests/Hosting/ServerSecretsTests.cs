/*
 * Checks how server secrets are made once, kept in the data folder's secrets.json and found again
 * by later instances. Every ServerSecrets here is a new object on a shared folder, so agreement
 * between them has to come through the file. Each test works in a temporary folder and deletes it
 * at the end.
 */
using Jabbo.Server.Hosting;

namespace Jabbo.Server.Tests.Hosting;

public class ServerSecretsTests
{
    /// <summary>
    /// Unix file modes do not exist on Windows, which the attribute tells the platform analyzer.
    /// </summary>
    [Fact, System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_generated_secret_is_kept_owner_only_and_the_same_after_a_restart_and_a_setting_wins()
    {
        var dir = Directory.CreateTempSubdirectory("jabbo-secrets-").FullName;
        try
        {
            var first = new ServerSecrets(new JabboServerOptions { DataDir = dir }).Get("signingKey", () => ServerSecrets.RandomBase64(32));
            // A new instance stands in for a restart; its factory returns "other", which would
            // show if the stored secret were not used.
            var again = new ServerSecrets(new JabboServerOptions { DataDir = dir }).Get("signingKey", () => "other");
            // The file already holds a signingKey by now, so this shows the setting winning over a
            // stored value.
            var configured = new ServerSecrets(new JabboServerOptions
            {
                DataDir = dir, Secrets = new Dictionary<string, string> { ["signingKey"] = "from-settings" },
            }).Get("signingKey", () => "other");

            Assert.Equal(32, Convert.FromBase64String(first).Length);
            Assert.Equal(first, again);
            Assert.Equal("from-settings", configured);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, "secrets.json")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task Two_instances_on_one_data_folder_making_secrets_at_once_agree_on_each_and_lose_none()
    {
        var dir = Directory.CreateTempSubdirectory("jabbo-secrets-").FullName;
        try
        {
            var instances = new[] { new ServerSecrets(new JabboServerOptions { DataDir = dir }), new ServerSecrets(new JabboServerOptions { DataDir = dir }) };
            var names = Enumerable.Range(0, 40).Select(i => $"key{i}").ToArray();

            // Task.Run lets both loops run at the same time, and ToArray inside it forces the lazy
            // Select there. Without ToArray the Get calls would wait until the assertions and run
            // one after the other.
            var made = await Task.WhenAll(instances.Select(secrets => Task.Run(() =>
                names.Select(name => secrets.Get(name, () => ServerSecrets.RandomBase64(16))).ToArray())));
            var restarted = new ServerSecrets(new JabboServerOptions { DataDir = dir });

            Assert.Equal(made[0], made[1]);
            // A third instance reads all 40 names back; a key lost to overlapping writes would
            // come out as "made again".
            Assert.Equal(made[0], names.Select(name => restarted.Get(name, () => "made again")).ToArray());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
