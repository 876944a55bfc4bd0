namespace Tessaly.Platform.Audio;

/// <summary>A channel that plays one clip of its own and any number of overlapping one-shots.</summary>
public sealed class SoundSource
{
    private readonly Mixer mixer = App.Current.Mixer;

    public SoundClip? Clip { get; set; }

    public bool Loop { get; init; }

    /// <summary>Scales everything on this source, also what is already sounding.</summary>
    public float Volume { get; set; } = 1;

    public bool IsPlaying => mixer.IsPlaying(this);

    /// <summary>Plays <see cref="Clip"/> from its start.</summary>
    public void Play()
    {
        Stop();
        if (Clip is not null)
            mixer.Start(this, Clip, 1, Loop);
    }

    public void PlayOneShot(SoundClip clip, float volumeScale = 1) => mixer.Start(this, clip, volumeScale, loop: false);

    public void Stop() => mixer.Stop(this);
}
