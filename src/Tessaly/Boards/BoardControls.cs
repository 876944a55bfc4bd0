using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Foundation.Popups;
using Tessaly.Foundation.Screens;
using Tessaly.Foundation.Sound;
using Tessaly.Rules;

namespace Tessaly.Boards;

/// <summary>What the control panels of the game and problem scenes share: the drop button and the option toggles.</summary>
public abstract class BoardControls : PopupFactory
{
    protected const string SoundToggle = "SoundOnOffButton";
    protected const string TouchDropToggle = "TouchDropOnOffButton";
    protected const string AutoGoldToggle = "AutoGoldOnOffButton";

    private readonly BoardView boardView;

    protected BoardControls(BoardView board, Action onClickDrop)
    {
        boardView = board;
        dropBtn = new DropButton(onClickDrop);
        (board.turnImg, board.turnText) = (dropBtn.Stone, dropBtn.Label);
    }

    public DropButton dropBtn { get; }

    /// <summary>Whether the scene's present state lets the way of placing stones be switched.</summary>
    protected abstract bool CanSwitchTouchDrop { get; }

    protected abstract bool CanSwitchAutoGold { get; }

    /// <summary>Shows a colour's stone on the drop button, with a text that can be read on it.</summary>
    public void ChangeDropButton(STONE stone, string text)
    {
        bool white = stone == STONE.white;
        boardView.turnImg.Sprite = white ? MyResource.whiteDropStoneSprite : MyResource.blackDropStoneSprite;
        (boardView.turnText.Color, boardView.turnText.Text) = (white ? Color.Black : Color.White, text);
    }

    /// <summary>With touch drop on, a release on the board plays, and the drop button rests.</summary>
    public void EnableDropStoneWithTouch(bool enable)
    {
        float alpha = enable ? 0.3f : 1;
        dropBtn.Reacts = !enable;
        boardView.turnImg.Color = boardView.turnImg.Color.WithAlpha(alpha);
        boardView.turnText.Color = boardView.turnText.Color.WithAlpha(alpha);
        boardView.ActiveShadowStone(false);
    }

    /// <summary>Sets the icon of the toggle with that name, faint when <paramref name="gray"/>.</summary>
    public void updateImage(string objName, Sprite? sprite, bool gray)
    {
        var found = Find(objName);
        (found as Button)?.Style = gray ? Theme.Round : Theme.RoundChosen;
        if ((found as Image ?? found?.Find<Image>()) is { } image)
            (image.Sprite, image.Color) = (sprite, image.Color.WithAlpha(gray ? 0.2f : 0.8f));
        else
            MyDebug.Log((found is null ? "Image object not found: " : "Image component not found: ") + objName);
    }

    public void OnClickSoundOnOff()
    {
        AudioManager.Instance.SetSoundEnabled(!AudioManager.Instance.soundEnabled);
        ShowToggles();
    }

    public void OnClickTouchDropOnOff()
    {
        if (CanSwitchTouchDrop)
            EnableDropStoneWithTouch(Flip(ref SaveData.TouchDropEnable, "only_touch_drop"));
    }

    public void OnClickAutoGoldOnOff()
    {
        if (CanSwitchAutoGold)
            Flip(ref SaveData.AutoGoldEnable, "auto_gold");
    }

    /// <summary>A round toggle for the layout. <see cref="ShowToggles"/> gives it its icon.</summary>
    protected static IconButton OptionToggle(string name, Action onClick) =>
        new(name, null, onClick, size: 96) { Style = Theme.Round };

    /// <summary>Sets every toggle from the options as they were last loaded.</summary>
    protected virtual void ShowToggles()
    {
        updateImage(SoundToggle, MyResource.soundSprite[0], !AudioManager.Instance.soundEnabled);
        updateImage(TouchDropToggle, MyResource.touchDropSprite[0], !SaveData.TouchDropEnable);
        updateImage(AutoGoldToggle, MyResource.autoGoldSprite[0], !SaveData.AutoGoldEnable);
    }

    private bool Flip(ref bool option, string explanationKey)
    {
        SaveData.LoadOption();
        option = !option;
        SaveData.SaveOption();
        ShowToggles();
        if (option)
            CreateInfoPopupWindow(Words.Of(explanationKey)).ShowWindow();
        return option;
    }
}
