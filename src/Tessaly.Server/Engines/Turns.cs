namespace Tessaly.Server.Engines;

/// <summary>
/// Turns in rounds: each member that has something waiting is served once in each round. One that begins to wait
/// joins the round under way, behind those already in it, so a member whose last turn was long ago comes before one
/// that has just had its turn.
/// </summary>
internal sealed class Turns<T>
    where T : Turns<T>.Member
{
    private readonly SortedSet<T> line = new(Comparer<T>.Create(
        static (one, other) => (one.Round, one.Since).CompareTo((other.Round, other.Since))));

    // The round of the member served last, and a count that orders members who begin to wait in the same round.
    private long round, joins;

    /// <summary>The member whose turn is next, if any waits.</summary>
    public T? Next => line.Count > 0 ? line.Min : null;

    /// <summary>Puts the member in line, unless it is there already.</summary>
    public void Wait(T member)
    {
        if (member.InLine)
            return;
        member.Round = Math.Max(member.Round, round);
        member.Since = joins++;
        member.InLine = line.Add(member);
    }

    /// <summary>Takes the member out of line, as when it has nothing left waiting.</summary>
    public void Leave(T member)
    {
        if (member.InLine)
            line.Remove(member);
        member.InLine = false;
    }

    /// <summary>Gives the member its turn: out of line, and its next turn in the next round.</summary>
    public void Serve(T member)
    {
        Leave(member);
        round = Math.Max(member.Round, round);
        member.Round = round + 1;
    }

    internal abstract class Member
    {
        internal long Round { get; set; }
        internal long Since { get; set; }
        internal bool InLine { get; set; }
    }
}
