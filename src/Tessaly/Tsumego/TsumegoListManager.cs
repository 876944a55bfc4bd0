using SgfTsumego;
using Tessaly.Foundation;
using Tessaly.Foundation.Screens;

namespace Tessaly.Tsumego;

/// <summary>
/// A lobby state that no menu leads to. It parses a sample problem and opens the problem scene, whose loader then puts
/// the current rank's problem in its place.
/// </summary>
public sealed class TsumegoListManager() : MenuScreen(StateName)
{
    public const string StateName = "TsumegoListState";

    private const string Sample =
        "(;FF[4]GM[1]SZ[19]AB[fc][gc][hb][ic][jb][kc][lc][oe]AW[he][ib][jc][jd][kd][md][me][oc]C[White to capture stones]"
        + "(;W[kb];B[ia](;W[lb]C[CHOICE];B[mc](;W[mb]C[CHOICE];B[nc](;W[nd]C[CHOICE];B[nb];W[ob];B[ma];W[ld]C[RIGHT])"
        + "(;W[nb];B[nd]))(;W[nc];B[mb])(;W[nb];B[mb])(;W[ld];B[mb]))(;W[mb];B[lb])(;W[mc];B[lb]))"
        + "(;W[id];B[ia])(;W[mc];B[lb]))";

    public static void LoadProblemGame()
    {
        try
        {
            SgfProblem.Instance = SgfProblemParser.Parse(Sample, paddingLineCount: 2);
        }
        catch (Exception error)
        {
            MyDebug.LogError(error);
            return;
        }
        LoadGameSceneAfterLoadingBanner();
    }

    public static void LoadGameSceneAfterLoadingBanner() =>
        MySceneManager.LoadBehindLoadingWindow(InitManager.TSUMEGO_GAME_SCENE);

    /// <summary>This state has no loading display of its own.</summary>
    public static void ShowLoading() { }

    /// <inheritdoc cref="ShowLoading"/>
    public static void HideLoading() { }

    protected override void OnEnable()
    {
        MyDebug.Log("TsumegoListManager OnEnable");
        TsumegoUIControl.DestroyLoadingWindow();
        FadeInMenu();
        LoadProblemGame();
    }

    protected override void OnBackKey() => ChangeState(InitManager.STATE_LOBBY_STATE);
}
