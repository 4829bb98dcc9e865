namespace Ironclash.Platform.Ui;

public static class EngineUiExtensions
{
    /// <summary>The engine's UI system, created and registered on first use.</summary>
    public static UiSystem Ui(this Engine engine) => UiSystem.Install(engine);
}
