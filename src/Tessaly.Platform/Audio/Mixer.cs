namespace Tessaly.Platform.Audio;

/// <summary>Sums whatever is sounding. The host's audio thread pulls samples from it.</summary>
public sealed class Mixer
{
    // Without a sound device nothing is ever pulled, and so nothing would ever end.
    private const int MaxVoices = 16;

    private readonly Lock gate = new();
    private readonly List<Voice> voices = [];

    public event Action<SoundClip>? Started;

    /// <summary>Fills the buffer with the next samples.</summary>
    /// <returns>False when it holds only silence.</returns>
    public bool Mix(Span<float> buffer)
    {
        buffer.Clear();
        lock (gate)
        {
            bool sounding = voices.Count > 0;
            foreach (var voice in voices)
                voice.AddTo(buffer);
            voices.RemoveAll(voice => voice.IsFinished);
            return sounding;
        }
    }

    internal void Start(SoundSource source, SoundClip clip, float gain, bool loop)
    {
        lock (gate)
        {
            if (voices.Count == MaxVoices)
                voices.RemoveAt(0);
            voices.Add(new Voice(source, clip.Samples, gain, loop));
        }
        Started?.Invoke(clip);
    }

    internal void Stop(SoundSource source)
    {
        lock (gate)
            voices.RemoveAll(voice => voice.Source == source);
    }

    internal bool IsPlaying(SoundSource source)
    {
        lock (gate)
            return voices.Exists(voice => voice.Source == source);
    }

    private sealed class Voice(SoundSource source, float[] samples, float gain, bool loop)
    {
        private int position;

        public SoundSource Source => source;

        public bool IsFinished => position >= samples.Length;

        public void AddTo(Span<float> buffer)
        {
            float volume = gain * source.Volume;
            for (int i = 0; i < buffer.Length && !IsFinished; i++)
            {
                buffer[i] = Math.Clamp(buffer[i] + (samples[position++] * volume), -1, 1);
                if (loop && IsFinished)
                    position = 0;
            }
        }
    }
}
