namespace Ironclash.Services.HouseAds;

/// <summary>Why a load failed, as the network words it.</summary>
public sealed record HouseAdError(string Message)
{
    public override string ToString() => Message;
}
