using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Wire;

namespace Tessaly.Tsumego.Windows;

/// <summary>The content of the report window: the reasons to choose from. The window's first button sends.</summary>
public sealed class TsumegoReportProblem : Widget
{
    private static readonly IReadOnlyList<string> reportProblemOptionKeys = TsumegoReportProblemRequest.Categories;

    private readonly Dropdown categoryDropdown;

    public TsumegoReportProblem() => categoryDropdown = Add(new Dropdown { Name = "CategoryDropdown" });

    /// <summary>The problem that the window was opened for; with none, the current one is reported.</summary>
    public ProblemInPlay? Problem { get; set; }

    /// <summary>The send button, which belongs to the window around this content.</summary>
    public Button? reportProblemButton => Enclosing<PopupWindow>()?.action1Button;

    /// <summary>Sends the report and shows how that ended, by when the window has usually closed.</summary>
    public async Task OnClickReportProblemButton()
    {
        string category = reportProblemOptionKeys[categoryDropdown.Value];
        MyDebug.Log("OnClickReportProblemButton key: " + category);
        try
        {
            await (Problem ?? ProblemInPlay.Current).Report(category);
            TsumegoUIControl.CreateInfoPopupWindow(Words.Format("report_problem_success", category)).ShowWindow();
        }
        catch (Exception error)
        {
            MyDebug.LogError("OnClickReportProblemButton error: " + error.Message);
            TsumegoUIControl.ShowMessage(Words.OfFailure(error));
        }
    }

    protected override void OnCreate()
    {
        Enclosing<PopupWindow>()?.SetAction1Callback(null, () => OnClickReportProblemButton().Forget());
        categoryDropdown.SetOptions(reportProblemOptionKeys.Select(Words.Of));
    }
}
