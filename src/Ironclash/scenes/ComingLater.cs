
namespace Ironclash.Scenes;

/// <summary>PLACEHOLDER: the home screen's panel for the account screens until they exist.</summary>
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
