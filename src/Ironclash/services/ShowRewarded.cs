namespace Ironclash.Services;

/// <summary>A "watch a video" button: one request per visit, the button stays off until its screen is rebuilt.</summary>
public sealed class ShowRewarded : Component
{
    public Button? button;

    protected override void Start()
    {
        button ??= GetComponent<Button>();
        button?.AddListener(ShowAd);
    }

    public void ShowAd()
    {
        AdsManager.adsManager?.RequestAndLoadRewardedAd();
        if (button is not null) { button.Interactable = false; }
    }
}
