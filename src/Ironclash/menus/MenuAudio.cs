using Ironclash.Sounds;

namespace Ironclash.Menus;

/// <summary>The menu music: a quiet synthesised loop on the music channel, started on the home screen and paused in battle.</summary>
public sealed class MenuAudio : Component
{
    /// <summary>Quiet, so it sits under the button clicks.</summary>
    public const float Volume = 0.35f;

    public static MenuAudio menuaudio = null!;

    private AudioSource? _source;

    public AudioSource Source => _source ??= CreateSource();

    protected override void Awake()
    {
        menuaudio = this;
        _ = Source;
    }

    public void StartAudio() => Source.Play();

    public void StopAudio() => Source.Pause();

    private AudioSource CreateSource()
    {
        var source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        source.Clip = GameSounds.MenuMusic;
        source.Loop = true;
        source.Channel = AudioChannel.Music;
        source.Volume = Volume;
        return source;
    }
}
