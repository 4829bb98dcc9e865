using Ironclash.Services;

namespace Ironclash.Battle;

/// <summary>
/// On a shown result card, Esc (or a gamepad's start button) does what the card's first navigation
/// button does: the first live, interactable button in the card's child order. A press that something
/// above the card already took (a full-screen ad's close button, an ad still counting down) is not the
/// card's: the card stays up. So is a press while an interstitial is announced or loading: the ad is about
/// to cover the card, and the press was meant for it.
/// </summary>
public sealed class ResultCardKeys : Component
{
    private readonly List<Button> _buttons = [];

    /// <summary>The "Advertisement..." announcement over the card; set by the scene.</summary>
    public GameObject? announcement;

    protected override void Update()
    {
        if (Engine.TryService<InputState>() is not { } input || !PauseKeys.Pressed(input)) { return; }
        if (Engine.TryService<UiSystem>() is { } ui && (ui.BackTaken || ui.ModalAbove(GameObject))) { return; }
        if (announcement is { ActiveInHierarchy: true }) { return; }
        if (AdsManager.adsManager is { IsDestroyed: false, InterstitialLoading: true } ads && ads.Engine == Engine) { return; }
        FirstButton()?.Click();
    }

    public Button? FirstButton()
    {
        _buttons.Clear();
        GameObject.GetComponentsInChildren(_buttons);
        foreach (var b in _buttons)
        {
            if (b.Interactable && b.IsActiveAndEnabled) { return b; }
        }
        return null;
    }
}
