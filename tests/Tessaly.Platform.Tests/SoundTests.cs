/*
 * Checks mixing by hand: the loop gives 0.25, 0, 0.25, 0 and the click adds 1 * 0.5 * 0.5 = 0.25
 * to the first two samples; Mix returns false once nothing plays.
 */
namespace Tessaly.Platform.Tests;

public class SoundTests : PlatformTest
{
    [Fact]
    public void TheMixerSumsOneShotsOverALoopUntilTheyAreStopped()
    {
        var music = new SoundSource { Loop = true, Clip = new SoundClip("music", [0.25f, 0]) };
        music.Play();
        new SoundSource { Volume = 0.5f }.PlayOneShot(new SoundClip("click", [1, 1]), volumeScale: 0.5f);
        float[] buffer = new float[4];

        Assert.True(Host.App.Mixer.Mix(buffer));
        Assert.Equal([0.5f, 0.25f, 0.25f, 0], buffer);
        music.Stop();
        Assert.False(Host.App.Mixer.Mix(buffer));
    }
}
