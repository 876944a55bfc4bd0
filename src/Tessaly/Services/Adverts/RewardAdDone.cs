namespace Tessaly.Services.Adverts;

/// <summary>What to do, once, when the player has earned the reward of an advert.</summary>
public delegate void RewardAdDone();
