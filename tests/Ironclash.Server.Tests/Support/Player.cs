namespace Ironclash.Server.Tests.Support;

/// <summary>How a test names a player: a device id, or a confirmed address with its session token.</summary>
public sealed record Player(string Field, string Value, string? Token = null)
{
    public static Player Device(string id) => new("deviceid", id);

    public static Player NewDevice() => Device("dev-" + Guid.NewGuid().ToString("N"));

    public static Player Account(string email, string? token) => new("email", email, token);

    public string ValidText => Field == "email" ? "1" : "0";
}
