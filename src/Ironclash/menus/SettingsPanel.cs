namespace Ironclash.Menus;

/// <summary>Opens and closes the settings overlay over the home screen, and its controls page.</summary>
public sealed class SettingsPanel : Component
{
    public GameObject panel = null!;
    public GameObject? controlsPage;
    public ControlsPage? controls;

    public bool IsOpen => panel.ActiveSelf;

    public void Open()
    {
        controlsPage?.SetActive(false);
        panel.SetActive(true);
    }

    /// <summary>BACK or Esc: ends a wait for a key first, then leaves the controls page, then the settings.</summary>
    public void Close()
    {
        if (controls is not null && controls.Waiting)
        {
            controls.CancelWait();
            return;
        }
        if (controlsPage is not null && controlsPage.ActiveSelf)
        {
            controlsPage.SetActive(false);
            return;
        }
        panel.SetActive(false);
    }

    public void OpenControls() => controlsPage?.SetActive(true);
}
