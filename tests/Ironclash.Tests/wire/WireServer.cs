using System.Text.RegularExpressions;
using Ironclash.Server;
using Ironclash.Server.Services;
using Ironclash.Server.Settings;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;

namespace Ironclash.Tests.Wire;

/// <summary>
/// The real embedded game server on a free loopback port, with its database and mail outbox in a temp
/// folder and the shared hand-moved clock. The signing texts are read back from its configuration the
/// way the game's start-up reads them.
/// </summary>
public sealed partial class WireServer : IDisposable
{
    // default quest settings, so the offered quests are those of a real deployment
    private static readonly QuestCalendar Calendar = new(new QuestSettings());
    private const int TestIterations = 1000;

    /// <param name="settings">Server settings beyond the test defaults, as "Section:Key" pairs (an economy configured away from the rules' defaults).</param>
    public WireServer(IReadOnlyDictionary<string, string?>? settings = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "ironclash-wire-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Clock = new FakeTimeProvider(new DateTimeOffset(FirstSuitableDay().ToDateTime(new TimeOnly(10, 0)), TimeSpan.Zero));
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Signing:Constant"] = "*",
            ["Signing:CoinWord"] = "bolts",
            // the accounts made here are not about hash cost; the floor below is open to test projects only
            ["Accounts:Pbkdf2Iterations"] = TestIterations.ToString(),
        }).AddInMemoryCollection(settings ?? new Dictionary<string, string?>()).Build();
        Signing = ServerConfiguration.ReadSigning(configuration);
        _options = new GameServerOptions
        {
            DatabasePath = Path.Combine(Folder, "server.db"),
            OutboxDirectory = Outbox,
            Configuration = configuration,
            Clock = Clock,
            MinimumPbkdf2Iterations = TestIterations,
        };
        Host = GameServerHost.StartAsync(_options).GetAwaiter().GetResult();
        BaseUrl = Host.BaseAddress.ToString().TrimEnd('/');
    }

    private readonly GameServerOptions _options;
    private bool _stopped;

    /// <summary>Stops the server as a crash or a lost network would: requests to it fail to connect until <see cref="StartAgain"/>.</summary>
    public void Stop()
    {
        Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        SqliteConnection.ClearAllPools();
        _stopped = true;
    }

    /// <summary>Starts the server again on the same address and database.</summary>
    public void StartAgain()
    {
        var uri = new Uri(BaseUrl);
        Host = GameServerHost.StartAsync(new GameServerOptions
        {
            DatabasePath = _options.DatabasePath,
            OutboxDirectory = _options.OutboxDirectory,
            Configuration = _options.Configuration,
            Clock = _options.Clock,
            MinimumPbkdf2Iterations = _options.MinimumPbkdf2Iterations,
            Urls = $"http://127.0.0.1:{uri.Port}",
        }).GetAwaiter().GetResult();
        _stopped = false;
    }

    public string Folder { get; }
    public string Outbox => Path.Combine(Folder, "outbox");
    public FakeTimeProvider Clock { get; }
    public SigningTexts Signing { get; }
    public GameServerHost Host { get; private set; }
    public string BaseUrl { get; }

    /// <summary>
    /// A UTC day on which "qTankArmor" and "qRaidBattle" are offered and "qTankDamage" is not, and
    /// "qTankArmor" is offered the day after too, so claims, refusals and the next day's claim all occur.
    /// </summary>
    public static DateOnly FirstSuitableDay()
    {
        for (var day = new DateOnly(2030, 1, 1); day.Year < 2032; day = day.AddDays(1))
        {
            var today = Calendar.OfferedOn(day);
            if (today.Contains("qTankArmor") && today.Contains("qRaidBattle") && !today.Contains("qTankDamage") &&
                Calendar.OfferedOn(day.AddDays(1)).Contains("qTankArmor"))
                return day;
        }
        throw new InvalidOperationException("no suitable quest day");
    }

    public static IReadOnlySet<string> OfferedOn(DateTime utc) => Calendar.OfferedOn(DateOnly.FromDateTime(utc));

    /// <summary>The link of the given path ("/account/confirm", "/account/reset") in the newest mail to <paramref name="to"/>.</summary>
    public string LatestLink(string to, string path)
    {
        Assert.True(Directory.Exists(Outbox), "no mail was written");
        foreach (var file in Directory.GetFiles(Outbox, "*.eml").OrderByDescending(f => f, StringComparer.Ordinal))
        {
            string text = File.ReadAllText(file);
            if (!text.Contains("\r\nTo: " + to + "\r\n", StringComparison.Ordinal)) { continue; }
            var m = LinkPattern().Match(text);
            if (m.Success && new Uri(m.Value).AbsolutePath == path) { return m.Value; }
        }
        throw new Xunit.Sdk.XunitException($"no mail to {to} with a {path} link");
    }

    public int MailCount => Directory.Exists(Outbox) ? Directory.GetFiles(Outbox, "*.eml").Length : 0;

    /// <summary>Opens a mailed link as the player's browser would.</summary>
    public int OpenLink(string url)
    {
        using var browser = new HttpClient();
        using var reply = browser.GetAsync(url).GetAwaiter().GetResult();
        return (int)reply.StatusCode;
    }

    /// <summary>
    /// Puts a stored value where thousands of requests would be needed to reach it (a stat next to its top).
    /// Only <paramref name="assignments"/> written by the test itself reach the SQL text.
    /// </summary>
    public void Seed(string deviceId, string assignments)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(Folder, "server.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"UPDATE players SET {assignments} WHERE deviceid = @device";
        command.Parameters.AddWithValue("@device", deviceId);
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    /// <summary>Reads one stored value that no reply carries (the reported language).</summary>
    public object? Stored(string deviceId, string column) => StoredWhere("deviceid", deviceId, column);

    /// <summary>The same for a confirmed account, which its device id no longer names.</summary>
    public object? StoredForEmail(string email, string column) => StoredWhere("email", email, column);

    private object? StoredWhere(string key, string value, string column)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(Folder, "server.db")};Pooling=False;Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {column} FROM players WHERE {key} = @value";
        command.Parameters.AddWithValue("@value", value);
        return command.ExecuteScalar();
    }

    [GeneratedRegex(@"https?://[^\s]+")]
    private static partial Regex LinkPattern();

    public void Dispose()
    {
        if (!_stopped) { Host.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
