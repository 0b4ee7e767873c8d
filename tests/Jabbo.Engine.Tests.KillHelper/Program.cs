using Jabbo.Engine;
using Jabbo.Engine.Settings;

// Writes numbered settings as fast as it can and prints each number once its write has returned, until killed.
Log.ConsoleEnabled = false;
var settings = SqliteStoredSettings.Open(args[0]);
if (settings is not SqliteStoredSettings) return 2;
var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
for (var i = 1; ; i++)
{
    settings.SetInt($"n{i}", i);
    settings.SetFloat("last", i);
    output.WriteLine(i);
}
