namespace Jabbo.Platform.RemoteConfig;

/// <summary>Where a remote configuration value came from.</summary>
public enum ValueSource { StaticValue, DefaultValue, RemoteValue }

/// <summary>One remote configuration value: its text and its source.</summary>
public readonly record struct ConfigValue(string StringValue, ValueSource Source);
