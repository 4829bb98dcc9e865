namespace Ironclash.Platform.Core;

/// <summary>An engine-wide facility stepped by the frame loop (input polling, physics, audio).</summary>
public interface IEngineSystem
{
    /// <summary>Before anything else in a frame (input is read here).</summary>
    void FrameStart(Engine engine) { }
    /// <summary>After the components' physics step, once per fixed step.</summary>
    void FixedStep(Engine engine, float dt) { }
    /// <summary>After the late step and the frame's destroys and scene loads.</summary>
    void FrameEnd(Engine engine) { }
}
