/*
 * Steps through thumbnails by problem number, one down or one up at a time. On start it has the
 * pack manager prepare its default rank, and OnPrepared then shows the first picture through
 * ChangeThumbnail, the same path that the buttons take. ChangeThumbnail keeps number, caption and
 * picture in step. The loader is given this same pack manager, so it searches the pack that was
 * prepared here.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Foundation.Screens;

namespace Tessaly.Tsumego.Thumbnails;

/// <summary>
/// A screen for looking through a thumbnail pack. No menu leads to it; load it by <see cref="SceneName"/>.
/// </summary>
public sealed class ThumbnailTestController : Column
{
    public const string SceneName = "ThumbnailTestScene";

    private const float PictureSide = 720;

    private readonly Label caption = Theme.Title();

    public ThumbnailTestController()
        : base(gap: Theme.LargeGap, Justify.Center)
    {
        var picture = new Image { Name = "Thumbnail" }.Hidden();
        thumbnailPackManager = Add(new ThumbnailPackManager());
        thumbnailImageLoader = Add(new ThumbnailImageLoader(thumbnailPackManager, picture));
        this.Holding(
            caption,
            new Panel(Theme.Panel) { picture }.Square(PictureSide),
            new Row(gap: Theme.SmallGap)
            {
                new Button("previous", () => ChangeThumbnail(problemId - 1)).Grow(),
                new Button("next", () => ChangeThumbnail(problemId + 1)).Grow(),
            }.Sized(PictureSide),
            new Button("leave", Leave).Sized(PictureSide));
    }

    public ThumbnailPackManager thumbnailPackManager { get; }

    public ThumbnailImageLoader thumbnailImageLoader { get; }

    public int problemId { get; private set; } = 12805;

    /// <summary>
    /// The number is not limited to those in the pack. One without an image still changes the
    /// caption, while the picture stays hidden.
    /// </summary>
    public void ChangeThumbnail(int problemId)
    {
        this.problemId = problemId;
        caption.Text = Words.Number(problemId);
        thumbnailImageLoader.SetThumbnail(problemId);
    }

    protected override void OnStart()
    {
        // A pack fetched before may still be there to show.
        if (GameSettings.Current.ThumbnailUrlProblem is { } problem)
            PopupFactory.ShowMessage(problem);
        // With a pack on disk nothing is awaited, and OnPrepared runs before this call returns.
        // Otherwise it runs after the download.
        thumbnailPackManager.PrepareThumbnails(forceRefresh: false, OnPrepared).Forget();
    }

    protected override void OnUpdate()
    {
        if (BackKey.Pressed)
            Leave();
    }

    private static void Leave() => Scenes.Load(InitManager.LOBBY_SCENE);

    private void OnPrepared(bool success)
    {
        if (success)
            ChangeThumbnail(problemId);
        else
            Console.Error.WriteLine("썸네일 준비 실패");
    }
}
