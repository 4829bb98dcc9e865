namespace Ironclash.Platform.Render;

/// <summary>What an emitter does to its object once it has stopped and its last particle died.</summary>
public enum EffectStopAction
{
    None,
    Deactivate,
    Destroy,
}
