namespace Tessaly.Services.Adverts;

/// <summary>What an advert reports about itself. No network raises all of these.</summary>
public enum AdEvent
{
    Loaded,
    LoadFailed,
    Displayed,
    DisplayFailed,
    Impression,
    Paid,
    Clicked,
    InfoChanged,
    Rewarded,
    Closed,
}
