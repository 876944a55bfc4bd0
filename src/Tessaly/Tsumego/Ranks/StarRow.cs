using Tessaly.Foundation;
using Tessaly.Foundation.Art;

namespace Tessaly.Tsumego.Ranks;

/// <summary>Three stars, of which the first few are lit.</summary>
public sealed class StarRow : Row
{
    public StarRow(int lit, float starSize)
    {
        for (int i = 0; i < TsumegoGameStatus.MaxStars; i++)
            Add(new Image(Icons.Star) { Color = i < lit ? Theme.Gold : Theme.Unlit }.Square(starSize));
    }
}
