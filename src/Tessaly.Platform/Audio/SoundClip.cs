namespace Tessaly.Platform.Audio;

/// <summary>A sound: mono samples from -1 to 1 at <see cref="SampleRate"/>.</summary>
public sealed record SoundClip(string Name, float[] Samples)
{
    public const int SampleRate = 44100;
}
