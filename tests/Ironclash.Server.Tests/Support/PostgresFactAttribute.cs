namespace Ironclash.Server.Tests.Support;

/// <summary>A test that needs a real PostgreSQL; skipped, saying why, where the server package is missing.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute() => Skip = PostgresCluster.Missing;
}
