namespace Tessaly.Rules;

/// <summary>One stone on the board. Files hold only its <see cref="record"/>.</summary>
public sealed class Stone(Record record)
{
    /// <summary>The move that placed the stone, which gives its colour and point.</summary>
    public Record record = record;

    /// <summary>What the board view shows for this stone; none until it is first drawn.</summary>
    public Image? image;

    /// <summary>The stones that this move captured, in capture order.</summary>
    public List<Stone> deadStoneList = [];

    public bool IsBlack() => record.stone == STONE.black;

    public bool IsWhite() => record.stone == STONE.white;

    /// <summary>A stone with the same record and view, and its own copies of the stones it captured.</summary>
    public Stone Clone() => new(record)
    {
        image = image,
        deadStoneList = deadStoneList.ConvertAll(dead => new Stone(dead.record.Clone()) { image = dead.image }),
    };
}
