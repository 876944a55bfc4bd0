/*
 * Builds one row for sound and one for loading the next problem by itself, each with a pair of
 * buttons of which one is active. The active button tells the present value, so a click on it asks
 * for the opposite. A click handler writes the new value to the audio manager or the saved
 * options, then refreshes, which reads the value back and swaps the buttons. Enabling the content
 * runs the same refreshes, so it also picks up values changed elsewhere.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Foundation.Sound;

namespace Tessaly.Tsumego.Windows;

/// <summary>
/// The content of the settings window. Each setting shows the one of its two buttons that tells its value.
/// </summary>
public sealed class TsumegoConfigManager : Column
{
    private const float SwitchWidth = 200;

    private readonly Button sfxOnButton, sfxOffButton, nextProblemAutoLoadOnButton, nextProblemAutoLoadOffButton;

    public TsumegoConfigManager()
        : base(gap: Theme.SmallGap)
    {
        (sfxOnButton, sfxOffButton) = AddSetting("sound", OnClickSfxOnButton, OnClickSfxOffButton);
        (nextProblemAutoLoadOnButton, nextProblemAutoLoadOffButton) = AddSetting(
            "next_problem_auto_load", OnClickNextProblemAutoLoadOnButton, OnClickNextProblemAutoLoadOffButton);
    }

    public void RefreshSfxButtons() => ShowOne(sfxOnButton, sfxOffButton, AudioManager.Instance.soundEnabled);

    public void RefreshNextProblemAutoLoadButtons()
    {
        SaveData.LoadOption();
        ShowOne(nextProblemAutoLoadOnButton, nextProblemAutoLoadOffButton, SaveData.TsumegoNextProblemAutoLoad);
    }

    public void OnClickSfxOnButton() => SetSfx(false);

    public void OnClickSfxOffButton() => SetSfx(true);

    public void OnClickNextProblemAutoLoadOnButton() => SetNextProblemAutoLoad(false);

    public void OnClickNextProblemAutoLoadOffButton() => SetNextProblemAutoLoad(true);

    protected override void OnEnable()
    {
        RefreshSfxButtons();
        RefreshNextProblemAutoLoadButtons();
    }

    private static void ShowOne(Button on, Button off, bool isOn) => (on.Active, off.Active) = (isOn, !isOn);

    private (Button On, Button Off) AddSetting(string key, Action onClickOn, Action onClickOff)
    {
        // Both settings use the same captions, so the key in the name tells their buttons apart,
        // as in sound_on and next_problem_auto_load_on.
        var on = new Button("on", onClickOn) { Name = key + "_on", Style = Theme.Primary, Width = SwitchWidth };
        var off = new Button("off", onClickOff) { Name = key + "_off", Width = SwitchWidth };
        Add(new Row(gap: Theme.Gap) { Color = Theme.Background, Corner = Theme.Corner, Padding = new Insets(32, 16, 16, 16) })
            .Holding(new LocalizedText(key) { Align = Anchor.Left, Wrap = true }.Grow(), on, off);
        return (on, off);
    }

    private void SetSfx(bool on)
    {
        AudioManager.Instance.SetSoundEnabled(on);
        RefreshSfxButtons();
    }

    private void SetNextProblemAutoLoad(bool on)
    {
        // The order matters: loading after the change could put the stored value back, and the
        // refresh at the end loads again, so the change must be saved before it.
        SaveData.LoadOption();
        SaveData.TsumegoNextProblemAutoLoad = on;
        SaveData.SaveOption();
        RefreshNextProblemAutoLoadButtons();
    }
}
