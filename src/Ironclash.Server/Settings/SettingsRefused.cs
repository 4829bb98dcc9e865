namespace Ironclash.Server.Settings;

/// <summary>A setting the server cannot run with; the standalone server prints the message as one line and exits 2.</summary>
public sealed class SettingsRefused(string message) : InvalidOperationException(message);
