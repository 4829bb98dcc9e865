namespace Ironclash.Menus;

/// <summary>
/// The back key (Esc, or a gamepad's back button) on the screen that carries this: quits the game on
/// the desktop. A button that took the same
/// press first (a panel's BACK, a pause card) wins: then the game stays.
/// </summary>
public sealed class ExitGame : Component
{
    protected override void Update()
    {
        var ui = Engine.TryService<UiSystem>();
        if (ui is null || !ui.BackPressed || ui.BackTaken) { return; }
        Log.Info("back key: quitting");
        Engine.Store.Flush();
        Engine.Quit(0);
    }
}
