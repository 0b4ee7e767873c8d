using System.Diagnostics;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Microsoft.Data.Sqlite;

// write DIR: plays frames that each write ten numbered settings, printing the last number and the moment its writes
// returned, until killed. lock DIR: holds the write lock of the settings file until its input closes.
Log.ConsoleEnabled = false;
var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
if (args[0] == "lock")
{
    using var connection = new SqliteConnection($"Data Source={Path.Combine(args[1], SqliteStoredSettings.FileName)};Pooling=False");
    connection.Open();
    using var command = connection.CreateCommand();
    command.CommandText = "BEGIN IMMEDIATE";
    command.ExecuteNonQuery();
    output.WriteLine("locked");
    Console.In.ReadToEnd();
    return 0;
}

var settings = SqliteStoredSettings.Open(args[1]);
if (settings is not SqliteStoredSettings) return 2;
for (var i = 1; ; )
{
    for (var end = i + 10; i < end; i++) settings.SetInt($"n{i}", i);
    settings.SetFloat("last", i - 1);
    output.WriteLine($"{i - 1} {Stopwatch.GetTimestamp()}");
    Thread.Sleep(1);
}
