/*
 * Turns a problem number into a visible picture: the pack manager finds the file, its bytes are
 * decoded into a texture, and a sprite made from that goes to the target image. SetThumbnail
 * clears the previous picture first, so at most one texture is held at a time. ClearCurrentImage
 * also runs when the node is destroyed, which frees the last one.
 */
using static System.FormattableString;

namespace Tessaly.Tsumego.Thumbnails;

/// <summary>Shows one problem's thumbnail at a time in an image, and owns its pixels.</summary>
public sealed class ThumbnailImageLoader(ThumbnailPackManager thumbnailPackManager, Image targetImage) : Node
{
    public Sprite? currentSprite { get; private set; }

    public Texture? currentTexture { get; private set; }

    /// <summary>When there is no such image, or it cannot be read, the target stays empty and hidden.</summary>
    public void SetThumbnail(int problemId)
    {
        ClearCurrentImage();
        if (thumbnailPackManager.GetThumbnailPath(problemId) is not { } path)
        {
            Log($"thumbnail not found: {problemId}");
            return;
        }

        try
        {
            currentTexture = Texture.Decode(File.ReadAllBytes(path));
            if (currentTexture is null)
            {
                Log("LoadImage failed: " + path);
                return;
            }
            currentTexture.Name = Invariant($"thumb_texture_{problemId}");
            currentSprite = currentTexture.ToSprite(Invariant($"thumb_sprite_{problemId}"));
            (targetImage.Sprite, targetImage.Active) = (currentSprite, true);
            Log($"loaded: {problemId}, path={path}");
        }
        catch (Exception error)
        {
            Log($"load failed: {problemId}, {error.Message}");
        }
    }

    public void ClearCurrentImage()
    {
        (targetImage.Sprite, targetImage.Active) = (null, false);
        // The image lets go of its sprite before the texture behind it is disposed. Before the
        // first picture there is no texture, and this does nothing.
        currentTexture?.Dispose();
        (currentSprite, currentTexture) = (null, null);
    }

    protected override void OnDestroy() => ClearCurrentImage();

    private static void Log(string message) => Console.Error.WriteLine("[ThumbnailImageLoader] " + message);
}
