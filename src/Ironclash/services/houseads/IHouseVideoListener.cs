namespace Ironclash.Services.HouseAds;

/// <summary>Start-up notifications of the video network, on the main thread.</summary>
public interface IHouseVideoListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(string error, string message);
}
