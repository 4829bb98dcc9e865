namespace Ironclash.Platform.Input;

/// <summary>Nothing is ever pressed: headless runs without a script.</summary>
public sealed class NullInputDevice : IInputDevice
{
    public void Poll(InputState state, Engine engine) { }
}
