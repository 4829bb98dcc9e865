namespace Ironclash.Server.Protocol;

/// <summary>Ends a request with a status code; thrown wherever a request turns out to be unacceptable.</summary>
public sealed class ApiRefusal(int status, string reason) : Exception(reason)
{
    public int Status { get; } = status;

    public static ApiRefusal BadRequest(string reason) => new(StatusCodes.Status400BadRequest, reason);
}
