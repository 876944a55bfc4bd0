/*
 * Plays looping music and one-shot effects through two separate sources, both ruled by one stored
 * switch. Creation registers the shared instance and reads the switch from the preferences. The
 * clip last asked for as music is remembered even while sound is off, which lets the switch start
 * it again later.
 */
namespace Tessaly.Foundation.Sound;

/// <summary>The sound service: a source for music, one for effects, and the player's switch for both.</summary>
public sealed class AudioManager : Node
{
    public const string SoundEnabledKey = "SoundEnabled";

    private readonly SoundSource bgmSource = new() { Loop = true };
    private readonly SoundSource sfxSource = new();
    private SoundClip? currentBgmClip;

    public static AudioManager Instance { get; private set; } = null!;

    public bool soundEnabled { get; private set; } = true;

    public float bgmVolume { get; private set; } = 1;

    public float sfxVolume { get; private set; } = 1;

    public bool restartBgmWhenSoundOn { get; set; } = true;

    public bool IsSoundEnabled() => soundEnabled;

    public void SetSoundEnabled(bool enabled)
    {
        soundEnabled = enabled;
        Device.Preferences.SetInt(SoundEnabledKey, enabled ? 1 : 0);
        try
        {
            Device.Preferences.Save();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The switch must work on a full disk too.
            MyDebug.LogWarning("The sound switch was not stored: " + error.Message);
        }
        // Runs after the attempt to store, whether that worked or not. With no remembered clip,
        // PlayBgm receives null and does nothing.
        if (!enabled)
            StopAllSound();
        else if (restartBgmWhenSoundOn)
            PlayBgm(currentBgmClip);
    }

    /// <summary>Plays an effect once, over any that are still sounding.</summary>
    public void PlaySfx(SoundClip? clip, float volumeScale = 1)
    {
        if (!soundEnabled || clip is null)
            return;
        MyDebug.Log("PlaySfx sound clip = " + clip.Name);
        sfxSource.PlayOneShot(clip, sfxVolume * volumeScale);
    }

    /// <summary>Plays an effect, cuts it off after some game time and then completes, with sound or without.</summary>
    public async void PlaySfxForSeconds(SoundClip clip, float seconds, float volumeScale = 1, Action? onComplete = null)
    {
        // The switch is read once, before the wait, so sound turned on meanwhile does not make
        // this call stop an effect it never started. The stop acts on the shared effects source,
        // not on this clip alone.
        bool played = soundEnabled;
        if (played)
        {
            sfxSource.Clip = clip;
            sfxSource.PlayOneShot(clip, sfxVolume * volumeScale);
        }
        await Seconds(seconds);
        if (played)
            StopSfx();
        onComplete?.Invoke();
    }

    public void PlayBgm(SoundClip? clip)
    {
        if (clip is null)
            return;
        // Remembered before the switch is checked, so music requested in silence starts when sound
        // returns. Asking for the clip that is already playing does not restart it.
        currentBgmClip = clip;
        if (!soundEnabled || (bgmSource.IsPlaying && bgmSource.Clip == clip))
            return;
        (bgmSource.Clip, bgmSource.Volume) = (clip, bgmVolume);
        bgmSource.Play();
    }

    /// <summary>
    /// Forgets the clip as well, so turning sound on later stays silent until PlayBgm gets a new
    /// one.
    /// </summary>
    public void StopBgm()
    {
        bgmSource.Stop();
        currentBgmClip = null;
    }

    public void StopSfx() => sfxSource.Stop();

    /// <summary>
    /// Keeps the remembered music clip, unlike StopBgm; SetSoundEnabled relies on that to resume.
    /// </summary>
    public void StopAllSound()
    {
        bgmSource.Stop();
        sfxSource.Stop();
    }

    /// <summary>
    /// Reaches music that is already playing, whereas the effects volume is read when an effect
    /// starts.
    /// </summary>
    public void SetBgmVolume(float volume) => bgmSource.Volume = bgmVolume = Math.Clamp(volume, 0, 1);

    public void SetSfxVolume(float volume) => sfxVolume = Math.Clamp(volume, 0, 1);

    protected override void OnCreate()
    {
        // While a living instance exists, a second one destroys itself and leaves the shared
        // reference alone.
        if (Instance is { IsDestroyed: false })
        {
            Destroy();
            return;
        }
        Instance = this;
        soundEnabled = Device.Preferences.GetInt(SoundEnabledKey, 1) == 1;
    }
}
