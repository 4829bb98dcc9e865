using Ironclash.Server;

// Standalone: dotnet run --project src/Ironclash.Server -- --urls http://127.0.0.1:5080 --db ironclash.db
return await StandaloneServer.RunAsync(args, Console.Out, Console.Error);
