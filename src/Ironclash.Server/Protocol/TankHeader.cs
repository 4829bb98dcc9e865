namespace Ironclash.Server.Protocol;

/// <summary>
/// <c>Ironclash-Tank</c>: the number (1-6) of the tank that won a campaign battle, sent beside "upgradelevel" so the
/// server can tell a Hunter win for its quest. Absent on older games: the win is then taken on trust.
/// </summary>
public static class TankHeader
{
    public const string Name = "Ironclash-Tank";
    public const int Hunter = 2;
    public const int Tanks = 6;

    public static int? From(HttpRequest request)
    {
        var values = request.Headers[Name];
        if (values.Count == 0)
            return null;
        if (values.Count > 1 || !int.TryParse(values[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var tank) ||
            tank is < 1 or > Tanks)
            throw ApiRefusal.BadRequest("malformed Ironclash-Tank");
        return tank;
    }
}
