using Ironclash.Server;

// Standalone: dotnet run --project src/Ironclash.Server -- --urls http://127.0.0.1:5080 --db ironclash.db
var configuration = ServerConfiguration.Build(args);
await using var server = await GameServerHost.StartAsync(new GameServerOptions
{
    DatabasePath = configuration["db"] ?? "ironclash.db",
    Urls = configuration["urls"] ?? "http://127.0.0.1:5080",
    Configuration = configuration,
    ConfigureLogging = logging =>
    {
        logging.AddConfiguration(configuration.GetSection("Logging"));
        logging.AddSimpleConsole(console => console.SingleLine = true);
    },
});
Console.WriteLine($"Ironclash game server listening on {server.BaseAddress}");
await server.WaitForShutdownAsync();
