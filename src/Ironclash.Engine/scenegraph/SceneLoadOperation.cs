namespace Ironclash.Platform.SceneGraph;

/// <summary>An asynchronous scene load. Progress runs from 0 to 1; the scene is live when <see cref="IsDone"/>.</summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    internal SceneLoadOperation(SceneDefinition definition) { Definition = definition; }

    public SceneDefinition Definition { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    public static implicit operator Wait(SceneLoadOperation wait) => Wait.For(wait);
    public Scene? Scene { get; internal set; }
    internal int FramesLeft { get; set; }
}
