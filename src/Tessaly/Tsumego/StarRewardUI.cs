using Tessaly.Foundation;
using Tessaly.Foundation.Sound;

namespace Tessaly.Tsumego;

/// <summary>The stars above the board: those a replayed problem has, and then those an answer earns.</summary>
public sealed class StarRewardUI : Row
{
    private const float starInterval = 0.1f;
    private const float StarSize = 100;

    private Sequence? sequence;

    public StarRewardUI()
        : base(gap: Theme.Gap, Justify.Center)
    {
        stars =
            [.. Enumerable.Range(0, TsumegoGameStatus.MaxStars).Select(_ => new StarRewardItem { playSfx = Sounds.Star })];
        this.Holding(stars.Select(star => star.Square(StarSize)));
    }

    public StarRewardItem[] stars { get; }

    public void KillSequence()
    {
        sequence?.Kill();
        sequence = null;
    }

    public void SetInitialState(int filterStarCount)
    {
        PutOut();
        foreach (var star in stars.Take(filterStarCount))
            star.Complete();
    }

    /// <summary>
    /// Lights the stars one after the other. With none to light it completes at once and changes nothing.
    /// </summary>
    public void PlayStarReward(int starCount, Action? onComplete)
    {
        if (starCount == 0)
        {
            onComplete?.Invoke();
            return;
        }

        PutOut();
        sequence = new Sequence(this);
        foreach (var (index, star) in stars.Take(starCount).Index())
            sequence.AppendPause(index > 0 ? starInterval : 0).AppendCall(star.Play).AppendPause(star.Duration);
        sequence.OnComplete = () =>
        {
            sequence = null;
            onComplete?.Invoke();
        };
        sequence.Restart();
    }

    private void PutOut()
    {
        KillSequence();
        foreach (var star in stars)
            star.ResetState();
    }
}
