
namespace Ironclash.Scenes;

/// <summary>PLACEHOLDER: the home screen's panel for quests, free coins and accounts until those screens exist.</summary>
public sealed class ComingLater : Component
{
    public const string VideoButtonName = "VideoButton";

    public GameObject? Panel { get; set; }
    public Text? Title { get; set; }
    /// <summary>The rewarded-video button, shown only on the free-coin panel.</summary>
    public GameObject? Video { get; set; }

    public void Open(string what, bool withVideo = false)
    {
        if (Title is not null) { Title.Value = what; }
        Video?.SetActive(withVideo);
        Panel?.SetActive(true);
    }

    public void Close() => Panel?.SetActive(false);
}
