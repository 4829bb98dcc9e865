
namespace Ironclash.Scenes;

/// <summary>PLACEHOLDER: the home screen's panel for quests, free coins and accounts until those screens exist.</summary>
public sealed class ComingLater : Component
{
    public GameObject? Panel { get; set; }
    public Text? Title { get; set; }

    public void Open(string what)
    {
        if (Title is not null) { Title.Value = what; }
        Panel?.SetActive(true);
    }

    public void Close() => Panel?.SetActive(false);
}
