/*
 * Checks that options, caches, the language and the sound setting outlive a restart, and what
 * happens when they are missing, stale or damaged. A restart is a second launch in the same world,
 * whose folder and clock carry over. The first game has to be disposed before the next one starts,
 * hence the using blocks.
 */
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Foundation.Sound;
using Tessaly.Net;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Foundation;

public sealed class StoredValueTests : IDisposable
{
    // None of this needs a server, so the game is left waiting for one.
    private readonly TestWorld world = new() { FindServer = () => new TaskCompletionSource<ServerEndpoint>().Task };

    public void Dispose() => world.Dispose();

    [Fact]
    public void OptionsSurviveARestartAndAMissingOrDamagedKeyHarmsOnlyWhatItMust()
    {
        using (world.Launch())
        {
            Assert.Equal(2, SaveData.RecordGameType);
            (SaveData.GameLevel, SaveData.TouchDropEnable, SaveData.LineCnt, SaveData.VER_2_0_4) = (4, true, "9", "OK");
            SaveData.SaveOption();
            Assert.Equal("True", Device.Preferences.GetString("TouchDropEnable"));
            // Deleted after saving, so the next run meets a store that lacks just this key. It
            // then reads 1, not the 2 of a fresh start.
            Device.Preferences.DeleteKey("RecordGameType");
        }
        using (world.Launch())
        {
            Assert.Equal(
                (4, true, "9", "OK"), (SaveData.GameLevel, SaveData.TouchDropEnable, SaveData.LineCnt, SaveData.VER_2_0_4));
            Assert.Equal(1, SaveData.RecordGameType);
            // A value that is no boolean turns the option off and sets LineCnt back to "19", while
            // GameLevel keeps its 4.
            Device.Preferences.SetString("TouchDropEnable", "perhaps");
        }
        using (world.Launch())
            Assert.Equal((4, false, "19"), (SaveData.GameLevel, SaveData.TouchDropEnable, SaveData.LineCnt));
    }

    [Fact]
    public void CachesSurviveARestartExpireOnTimeAndShrugOffDamage()
    {
        using (world.Launch())
        {
            // The dots in the name must not lead out of the folder: both files are expected in the
            // store below.
            SaveGameConfig.SaveProblemIds("../../up", "kyu", 30, [1, 2], TimeSpan.FromHours(1));
            SaveGameConfig.SaveSolvedNaviIndex("basics", "kyu", 30, -1, 5);
        }
        using var game = world.Launch();
        string[] files = Directory.GetFiles(Path.Combine(world.Folder, "store"));
        Assert.Equal(2, files.Length);

        world.Clock.Advance(TimeSpan.FromHours(1));
        // The lifetime includes its last moment: after exactly one hour the ids are still there,
        // one second later they are gone.
        Assert.Equal([1, 2], SaveGameConfig.LoadProblemIds("../../up", "kyu", 30));
        world.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Null(SaveGameConfig.LoadProblemIds("../../up", "kyu", 30));
        // The index is kept per number of stars and has not expired with the ids; one that was
        // never stored reads as 0.
        Assert.Equal((5, 0), (NaviIndex(-1), NaviIndex(3)));

        // Just one of the two files is left, because loading the expired ids removed theirs.
        // Cutting off the other's JSON must give 0 and not an exception.
        File.WriteAllText(Assert.Single(files, File.Exists), "{\"data\": [");
        Assert.Equal(0, NaviIndex(-1));

        static int NaviIndex(int stars) => SaveGameConfig.LoadSolvedNaviIndex("basics", "kyu", 30, stars);
    }

    /// <summary>
    /// The first three rows have no choice stored and follow the locale. The last two start from
    /// the same 23 and 10: "en-US" keeps the choice, while "zh-CN" means that the system has
    /// changed, so 40 replaces it.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", -1, -1, "言語", -1)]
    [InlineData("zh-TW", -1, -1, "語言", -1)]
    [InlineData("zh", -1, -1, "Language", -1)]
    [InlineData("en-US", 23, 10, "언어", 23)]
    [InlineData("zh-CN", 23, 10, "语言", 40)]
    public void TheLanguageIsThePlayersChoiceUntilTheSystemsChanges(
        string locale, int chosen, int systemThen, string shown, int stored)
    {
        using (world.Launch())
        {
            (SaveData.Lang, SaveData.PrevSystemLang) = (chosen, systemThen);
            SaveData.SaveOption();
        }

        world.Locale = locale;
        using var game = world.Launch();
        Assert.Equal(shown, Words.Of("language"));
        Assert.Equal(stored, SaveData.Lang);
        Assert.Equal("", Words.Of("no such key"));
    }

    [Fact]
    public void SoundGoesOffAtOnceEvenIfThatCannotBeStored()
    {
        using var game = world.Launch();
        // A folder with the name of the preferences file makes writing that file fail.
        var obstacle = Directory.CreateDirectory(Path.Combine(world.Folder, "preferences.json"));
        AudioManager.Instance.PlaySfx(Sounds.Combo);
        AudioManager.Instance.SetSoundEnabled(false);
        obstacle.Delete();

        // False means that there is nothing left to mix, so the effect that had started was cut
        // off too.
        Assert.False(game.App.Mixer.Mix(new float[1]));
    }

    [Fact]
    public void SoundStaysOffAfterARestartAndATimedEffectStillCompletes()
    {
        using (var first = world.Launch())
        {
            AudioManager.Instance.PlaySfx(Sounds.Drop);
            AudioManager.Instance.SetSoundEnabled(false);
            Assert.Equal(["drop"], first.PlayedSounds);
        }

        using var game = world.Launch();
        bool completed = false;
        // The callback must come after 0.6 seconds even though nothing is heard, or code that
        // waits for it would hang. It is checked at 0.5 and at 0.65 seconds.
        game.Run(() => AudioManager.Instance.PlaySfxForSeconds(Sounds.Right, 0.6f, 1, () => completed = true));
        game.Pass(0.5);
        Assert.False(completed);
        game.Pass(0.15);
        Assert.True(completed);
        Assert.Empty(game.PlayedSounds);
    }
}
