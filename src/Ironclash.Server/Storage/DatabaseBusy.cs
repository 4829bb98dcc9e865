namespace Ironclash.Server.Storage;

/// <summary>The database work of this process is at its bound and the request waited as long as it may: answered 503 with Retry-After.</summary>
public sealed class DatabaseBusy() : Exception("database work at its bound");
