namespace Tessaly.Tsumego;

/// <summary>Which of a rank's unsolved problems comes next, by id.</summary>
public enum TsumegoPlayPickMethod
{
    Smallest = 0,
    Largest = 1,
    Random = 2,
}
