
namespace Ironclash.Menus;

/// <summary>
/// In every scene: unloads whatever else is still loaded, and switches the menu music by build index:
/// the home scene (1) starts it, a battle (above 4) pauses it, the other menus leave it playing.
/// </summary>
public sealed class SceneUnloader : Component
{
    public const int HomeIndex = 1;
    public const int LastMenuIndex = 4;

    protected override void Start()
    {
        int i = Engine.Scenes.ActiveScene?.BuildIndex ?? -1;
        StartTask(UnloadAllScenesExcept(i));
        if (i == HomeIndex) { MenuAudio.menuaudio.StartAudio(); }
        else if (i > LastMenuIndex) { MenuAudio.menuaudio.StopAudio(); }
    }

    public IEnumerator<Wait> UnloadAllScenesExcept(int y)
    {
        foreach (var scene in Engine.Scenes.LoadedScenes.ToArray())
        {
            Log.Debug($"loaded scene {scene.Name}");
            if (scene.BuildIndex == y) { continue; }
            // unloads finish at once here; the wait keeps one unload per frame
            Engine.Scenes.Unload(scene);
            yield return Wait.NextFrame;
        }
    }
}
