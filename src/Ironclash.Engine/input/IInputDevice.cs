namespace Ironclash.Platform.Input;

/// <summary>
/// A source of input: the window, a replay script, a test. The input system gives each device its own
/// state, clears that state's edges, then calls <see cref="Poll"/> once at the start of every frame; the
/// device sets what is held now and the edges of this frame. The system merges all devices into the
/// state the game reads.
/// </summary>
public interface IInputDevice
{
    void Poll(InputState state, Engine engine);
}
