namespace Ironclash.Server.Tests.Support;

/// <summary>The PostgreSQL tests share one cluster and its server processes, and run one class at a time.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresServers>
{
    public const string Name = "postgres";
}
