namespace Ironclash.Tests.Desktop;

/// <summary>A fact that needs dbus-daemon; skipped with the reason when the machine has none (test.sh installs it as root).</summary>
public sealed class DbusFactAttribute : FactAttribute
{
    public DbusFactAttribute()
    {
        if (PrivateSessionBus.DaemonPath is null) { Skip = "dbus-daemon not found on PATH: install Debian's package dbus to run the desktop notification tests"; }
    }
}
