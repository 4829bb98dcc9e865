namespace Ironclash.Platform.Audio;

/// <summary>One call a <see cref="NullAudioBackend"/> received ("play", "stop", "oneshot", ...).</summary>
public readonly record struct AudioCall(string Kind, int Voice, SoundClip? Clip, float Volume, float Pitch, bool Loop);
