/*
 * Shows a star that starts unlit, with one tween for its scale and one for its colour, run side by
 * side. StarRewardUI rewinds the stars, completes those already held, and plays newly earned ones
 * in turn, waiting out Duration before the next.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Art;
using Tessaly.Foundation.Sound;

namespace Tessaly.Tsumego;

/// <summary>One reward star. It swells for a moment as it lights up.</summary>
public sealed class StarRewardItem : Image
{
    private const float SwellSeconds = 0.12f;

    public StarRewardItem()
        : base(Icons.Star)
    {
        Color = Theme.Unlit;
        scaleAnimation = new Tween(this, SwellSeconds, t => Scale = float.Lerp(1, 1.35f, t))
        {
            Loops = 2,
            Curve = Ease.OutQuad,
        };
        colorAnimation = new Tween(this, SwellSeconds, t => Color = Color.Lerp(Theme.Unlit, Theme.Gold, t));
    }

    public Tween? scaleAnimation { get; init; }

    public Tween? colorAnimation { get; init; }

    public SoundClip? playSfx { get; init; }

    public float Duration => GetScaleDuration();

    /// <summary>
    /// Counts the loops, so the two passes of 0.12 s give 0.24 s. A loop count below 1 counts as
    /// one pass, and a star without a scale tween takes no time.
    /// </summary>
    public float GetScaleDuration() =>
        scaleAnimation is null ? 0 : scaleAnimation.Duration * Math.Max(scaleAnimation.Loops, 1);

    public void ResetState()
    {
        colorAnimation?.Rewind();
        scaleAnimation?.Rewind();
    }

    public void Play()
    {
        colorAnimation?.Restart();
        scaleAnimation?.Restart();
        AudioManager.Instance.PlaySfx(playSfx, 0.5f);
    }

    public void Complete()
    {
        colorAnimation?.Complete();
        scaleAnimation?.Complete();
    }
}
