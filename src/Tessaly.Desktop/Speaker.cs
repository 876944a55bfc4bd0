using SDL;
using static SDL.SDL3;

namespace Tessaly.Desktop;

/// <summary>
/// Plays the mixer on the default sound device. All of it happens on a thread of its own, so that a device that is
/// missing or does not answer means silence and nothing worse.
/// </summary>
internal sealed unsafe class Speaker : IDisposable
{
    private const int ChunkSamples = SoundClip.SampleRate / 100;
    private const int QueuedBytes = 5 * ChunkSamples * sizeof(float);

    // Between two sounds that follow each other the device stays awake, as waking it may click.
    private const int SilentChunksBeforePause = 300;

    private readonly Mixer mixer;
    private readonly AutoResetEvent soundStarted = new(false);
    private volatile bool stopped;

    public Speaker(Mixer mixer)
    {
        this.mixer = mixer;
        mixer.Started += _ => soundStarted.Set();
        new Thread(Serve) { IsBackground = true, Name = "Speaker" }.Start();
    }

    public void Dispose() => stopped = true;

    private void Serve()
    {
        soundStarted.WaitOne();
        var format =
            new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = SoundClip.SampleRate };
        var stream = SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO)
            ? SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &format, null, 0)
            : null;
        while (stream is not null && !stopped)
        {
            SDL_ResumeAudioStreamDevice(stream);
            PlayUntilSilent(stream);
            SDL_PauseAudioStreamDevice(stream);
            soundStarted.WaitOne();
        }
    }

    private void PlayUntilSilent(SDL_AudioStream* stream)
    {
        float* chunk = stackalloc float[ChunkSamples];
        for (int silent = 0; silent < SilentChunksBeforePause && !stopped;)
        {
            if (SDL_GetAudioStreamQueued(stream) >= QueuedBytes)
            {
                Thread.Sleep(5);
                continue;
            }
            silent = mixer.Mix(new Span<float>(chunk, ChunkSamples)) ? 0 : silent + 1;
            SDL_PutAudioStreamData(stream, (nint)chunk, ChunkSamples * sizeof(float));
        }
    }
}
