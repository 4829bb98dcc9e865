using Ironclash.Server.Settings;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Ironclash.Server;

/// <summary>
/// The server as its own program: settings from appsettings.json, IRONCLASH_* and the command line, console log,
/// and a plain message with a non-zero exit code when it cannot start.
/// </summary>
public static class StandaloneServer
{
    public const int BadSettings = 2;
    public const int DatabaseUnusable = 3;
    public const int CannotStart = 4;

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, CancellationToken cancellationToken = default)
    {
        var configuration = ServerConfiguration.Build(args);
        var databasePath = Path.GetFullPath(configuration["db"] ?? "ironclash.db");
        var urls = configuration["urls"] ?? "http://127.0.0.1:5080";
        ServerSettings settings;
        try
        {
            settings = ServerSettings.From(configuration);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            await error.WriteLineAsync($"Ironclash game server: bad settings: {e.Message}");
            return BadSettings;
        }

        GameServerHost server;
        try
        {
            server = await GameServerHost.StartAsync(new GameServerOptions
            {
                DatabasePath = databasePath,
                Urls = urls,
                Configuration = configuration,
                ConfigureLogging = logging =>
                {
                    logging.AddConfiguration(configuration.GetSection("Logging"));
                    logging.AddSimpleConsole(console => console.SingleLine = true);
                },
            }, cancellationToken);
        }
        // A pool that cannot fit the PostgreSQL server's connections is a setting too.
        catch (SettingsRefused e)
        {
            await error.WriteLineAsync($"Ironclash game server: bad settings: {e.Message}");
            return BadSettings;
        }
        // Settings were checked above, so what remains of these comes from the file: not a database, a newer schema,
        // a folder, no access. The file is left as it is for inspection.
        catch (Exception e) when (e is NpgsqlException || (settings.Storage.IsPostgres && e is InvalidOperationException))
        {
            // The connection string may hold a password: it is never printed.
            await error.WriteLineAsync($"Ironclash game server: cannot use the PostgreSQL database: {e.Message}");
            return DatabaseUnusable;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or UnauthorizedAccessException)
        {
            await error.WriteLineAsync($"Ironclash game server: cannot use the database {databasePath}: {e.Message}");
            await error.WriteLineAsync("The file was not changed. Move it away or give another one with --db.");
            return DatabaseUnusable;
        }
        catch (IOException e)
        {
            await error.WriteLineAsync($"Ironclash game server: cannot start on {urls} with the database {databasePath}: {e.Message}");
            return CannotStart;
        }

        await using (server)
        {
            await output.WriteLineAsync($"Ironclash game server listening on {server.BaseAddress}");
            var stopped = server.WaitForShutdownAsync(cancellationToken);
            if (await Task.WhenAny(stopped, server.DatabaseDamaged) != stopped)
            {
                // Every further write would fail: stop, and leave the file as it is for inspection.
                await error.WriteLineAsync($"Ironclash game server: the database {databasePath} is damaged (a write met a corrupt page); stopping.");
                await error.WriteLineAsync("The file was not changed further. Move it away or give another one with --db.");
                await server.StopAsync();
                return DatabaseUnusable;
            }
        }
        return 0;
    }
}
