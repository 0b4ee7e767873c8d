using BenchmarkDotNet.Running;

// The server's entry point is a global Program too, so the suite names its own assembly directly.
BenchmarkSwitcher.FromAssembly(System.Reflection.Assembly.GetExecutingAssembly()).Run(args);
