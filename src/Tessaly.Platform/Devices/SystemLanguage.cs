namespace Tessaly.Platform.Devices;

/// <summary>Language codes. Stored options hold these numbers, so they never change.</summary>
public enum SystemLanguage
{
    /// <summary>Chinese with no hint at its script.</summary>
    Chinese = 6,
    English = 10,
    Japanese = 22,
    Korean = 23,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Other = 42,
}
