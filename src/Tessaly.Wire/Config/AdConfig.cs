namespace Tessaly.Wire;

/// <summary>Advert settings. Each array has one entry for each of the two sources.</summary>
public sealed class AdConfig
{
    public bool[] initAnd = [];
    public bool[] initIos = [];
    public bool[] testMode = [];
    public bool[] initAndBanner = [];
    public bool[] initIosBanner = [];
    public bool[] initAndInter = [];
    public bool[] initIosInter = [];
    public bool[] initAndReward = [];
    public bool[] initIosReward = [];
    public int[] limitCntDay = [];
    public int[] limitIosCntDay = [];

    /// <summary>The length of the rate limit's window in seconds.</summary>
    public int limitSec;

    /// <summary>Rewarded adverts allowed within one window.</summary>
    public int limitCntSec;

    /// <summary>An interstitial follows this many rewarded adverts; 0 is never.</summary>
    public int interPerReward;
}
