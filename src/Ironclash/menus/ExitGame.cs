namespace Ironclash.Menus;

/// <summary>
/// The back key (Esc, or a gamepad's back button) on the screen that carries this: asks "Quit?" first,
/// and quits the game on the desktop when the back key comes again or Enter is pressed; any other key,
/// click or touch keeps the game. A button that took the same press first (a panel's BACK, a pause card)
/// wins: then nothing is asked.
/// </summary>
public sealed class ExitGame : Component
{
    /// <summary>The question shown before quitting; set by the scene. Without one the back key quits at once.</summary>
    public GameObject? confirm;

    protected override void Update()
    {
        var ui = Engine.TryService<UiSystem>();
        var input = Engine.TryService<InputState>();
        bool back = ui is not null && ui.BackPressed && !ui.BackTaken;
        if (confirm is { ActiveSelf: true })
        {
            if (back || input?.GetKeyDown(Key.Enter) == true) { Quit(); }
            else if (input is not null && (OtherKey(input) || input.MousePressed || input.Touches.Any(t => t.Phase == TouchPhase.Began)))
            {
                confirm.SetActive(false);
                Log.Info("back key: staying");
            }
            return;
        }
        if (!back) { return; }
        if (confirm is null) { Quit(); return; }
        confirm.SetActive(true);
        Log.Info("back key: quit? (Esc or Enter quits)");
    }

    // the window's own keys (F11 fullscreen, F12 screenshot) leave the question up
    private static bool OtherKey(InputState input)
    {
        foreach (var k in input.KeysPressed) { if (k is not (Key.F11 or Key.F12)) { return true; } }
        return false;
    }

    private void Quit()
    {
        Log.Info("back key: quitting");
        Engine.Store.Flush();
        Engine.Quit(0);
    }
}
