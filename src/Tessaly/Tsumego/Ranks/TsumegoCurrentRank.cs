using Tessaly.Net;

namespace Tessaly.Tsumego.Ranks;

/// <summary>The rank being played.</summary>
public static class TsumegoCurrentRank
{
    /// <summary>None until a rank has been chosen.</summary>
    public static TsumegoRankRowViewModel? viewModel;

    public static TsumegoRankRowViewModel? ViewModel { get => viewModel; set => viewModel = value; }

    /// <summary>Reads the rank's star counts again. A failure of the request is the caller's to handle.</summary>
    public static async Task RefreshViewModelFromServerAsync()
    {
        if (viewModel is not { } rank)
            return;
        var reply = await ConnManager.Instance.RequestTsumegoRankProgressAsync();
        if (reply.progresses?.Find(rank.Owns) is { } progress)
            rank.ApplyFromServerProgress(progress);
    }
}
