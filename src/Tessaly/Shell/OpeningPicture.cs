using Tessaly.Foundation.Art;
using Tessaly.Foundation.Localization;

namespace Tessaly.Shell;

/// <summary>
/// The first picture: the emblem on the background. It lies beneath the lobby while that fades in, and there it takes
/// the place, the size and the picture of the lobby's title, so that one title shows through the fade, not two.
/// </summary>
internal sealed class OpeningPicture : Canvas
{
    private readonly Image emblem = new Image(BoardArt.Emblem).Square(360).At(Anchor.Center);

    public OpeningPicture()
    {
        SortingOrder = -1;
        Add(emblem);
    }

    protected override void OnLateUpdate()
    {
        if (Scenes.Find<LocalizedImage>() is not { Sprite: { } title } lobbyTitle || emblem.Sprite == title)
            return;

        var area = lobbyTitle.ScreenRect;
        float scale = ScaleFactor;
        emblem.Sprite = title;
        (emblem.AnchorMin, emblem.AnchorMax, emblem.Pivot) = (Anchor.BottomLeft, Anchor.BottomLeft, Anchor.BottomLeft);
        emblem.Position = new Vector2((area.X - PixelRect.X) / scale, (area.Y - PixelRect.Y) / scale);
        (emblem.Width, emblem.Height) = (area.Width / scale, area.Height / scale);
    }
}
