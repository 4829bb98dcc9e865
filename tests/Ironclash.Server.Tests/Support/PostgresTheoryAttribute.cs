namespace Ironclash.Server.Tests.Support;

/// <summary>A table of cases that needs a real PostgreSQL; skipped, saying why, where the server package is missing.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute() => Skip = PostgresCluster.Missing;
}
