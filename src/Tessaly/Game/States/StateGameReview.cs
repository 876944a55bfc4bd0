/*
 * Steps through a finished game's stones, with naviRecordIndex as the shown stone and
 * startRecordIndex as the lowest one. The slider, the step operations and the auto-play task all
 * move the same index, and ShowPosition then brings buttons and icon into line with it. Trial play
 * and variations are opened on a shortened stone list: MakeBackupInfo keeps the whole game first,
 * and OnEnable restores it on the way back.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Foundation.Screens;
using Tessaly.Rules;

namespace Tessaly.Game.States;

/// <summary>Replays a stored game, by hand or by itself, and lets any of its positions be studied.</summary>
public sealed class StateGameReview : SteppingState
{
    /// <summary>
    /// Lies below every real index, since the lowest start is -1, for a game without handicap.
    /// </summary>
    private const int NeverEntered = -99;

    /// <summary>The whole game, while a trial or a variation goes on from the middle of it.</summary>
    private GameStatus? gameStatus;

    /// <summary>
    /// Not null exactly while auto-play is on; the loop, the icon and the offered actions go by it.
    /// </summary>
    private Task? playAutoRoutine;
    private int autoPlaySec = 2;

    public StateGameReview() => naviRecordIndex = NeverEntered;

    /// <summary>None outside the game scene.</summary>
    public static StateGameReview? Instance { get; private set; }

    protected override Action<float> SliderHandler => ReviewPlayNaviSliderValueChanged;

    public override STONE CanQueryNextPos() => turnStone;

    public override bool QueryNextPos() => QueryShownPosition();

    public override bool MidCounting() => CountShownPosition();

    public override bool EndCounting() => Open(GameManager.STATE_IN_SHOW_COUNTING);

    public override bool FakePlay()
    {
        MakeBackupInfo();
        return Open(GameManager.STATE_FAKE_PLAY);
    }

    public override bool DrawVariation()
    {
        MakeBackupInfo();
        return Open(GameManager.STATE_VARIATION);
    }

    public override bool GameQuit() => LeaveGame();

    /// <summary>Starts or stops auto-play.</summary>
    public bool PlayNaviAutoNext()
    {
        if (playAutoRoutine is null)
        {
            playAutoRoutine = PlayAuto();
            playAutoRoutine.Forget();
        }
        else
        {
            StopAutoPlay();
        }
        ShowPosition();
        return true;
    }

    protected override void ShowPosition()
    {
        base.ShowPosition();
        Manager.ShowAsLastMove(ShownStone);

        bool atEnd = naviRecordIndex == LastIndex;
        if (atEnd)
            StopAutoPlay();
        // Read after the stop above, so that at the last stone the icon and the study actions are
        // those of a halted replay.
        bool playing = playAutoRoutine is not null;
        Controls.playNaviAutoNextButton.Interactable = Controls.playNaviAudoSlider.Interactable = !atEnd;
        Controls.playNaviAutoNextButton.Icon.Sprite = MyResource.playAutoSprite[playing ? 1 : 0];
        Controls.Offer(GameActions.Exit
            | (playing ? GameActions.None : GameActions.Study)
            | (atEnd ? GameActions.EndCounting : GameActions.None));
    }

    protected override void ChangeUI(bool incoming)
    {
        if (!incoming)
            return;
        Controls.ShowReviewControls();
        ShowGameResult();

        SaveData.LoadOption();
        Controls.playNaviAudoSlider.SetValueWithoutNotify(SaveData.ReviewAutoPlaySec);
        // The slider was set without raising its event, so the interval and its text are taken
        // over here, and the option is not saved again.
        TakeInterval(Controls.playNaviAudoSlider.Value);
    }

    protected override void OnCreate()
    {
        Instance = this;
        Controls.playNaviAudoSlider.ValueChanged += ReviewPlayNaviAudoCfgSliderValueChanged;
    }

    protected override void OnEnable()
    {
        // The stones cut by MakeBackupInfo must be back before LastIndex is used below.
        if (gameStatus is not null)
            Manager.Restore(gameStatus);
        gameStatus = null;

        // Only the first entry sets the indexes; later ones keep the position that was left. With
        // a handicap of 2 the range starts at index 1, the second handicap stone.
        if (naviRecordIndex == NeverEntered)
            (startRecordIndex, naviRecordIndex) = (Manager.Game.Rule.handicap - 1, LastIndex);
        MyDebug.Log($"naviRecordIndex : {naviRecordIndex}, min:{startRecordIndex}, max: {LastIndex}");
        base.OnEnable();
    }

    protected override void OnUpdate()
    {
        if (BackKey.Pressed)
            Manager.OnClickGameQuitButton();
    }

    protected override void OnDestroy() => Instance = null;

    private void MakeBackupInfo()
    {
        // The backup must come before the cut, or the stones after the shown one would be missing
        // from it.
        gameStatus = Manager.MakeBackup();
        Manager.CutStonesAfter(naviRecordIndex);
    }

    private void ShowGameResult() => Controls.gameResultText.Text =
        Manager.Game.CountingResult is { } count ? ResultWording.Brief(count, Manager.PlayerStone) : "";

    private async Task PlayAuto()
    {
        // Lets PlayNaviAutoNext store the task first. If the field were still null after the first
        // step, the loop below would not start.
        await NextFrame();
        PlayNaviNext(1);
        while (playAutoRoutine is not null)
        {
            await Seconds(autoPlaySec);
            PlayNaviNext(1);
        }
    }

    private void StopAutoPlay()
    {
        StopSteps();
        // The null also ends the loop in PlayAuto and lets the next press of the button start a
        // new task.
        playAutoRoutine = null;
    }

    private void TakeInterval(float seconds)
    {
        // Fractions are cut off, so 2.9 gives 2 seconds.
        autoPlaySec = (int)seconds;
        Controls.autoPlayIntervalText.Text = Words.Format("auto_play_interval", autoPlaySec);
    }

    private void ReviewPlayNaviSliderValueChanged(float value) => FollowSlider(value);

    private void ReviewPlayNaviAudoCfgSliderValueChanged(float seconds)
    {
        TakeInterval(seconds);
        MyDebug.Log("sec " + autoPlaySec);
        SaveData.LoadOption();
        SaveData.ReviewAutoPlaySec = autoPlaySec;
        SaveData.SaveOption();
    }
}
