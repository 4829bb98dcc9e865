namespace Ironclash.Services.HouseAds;

/// <summary>What a watched rewarded video reports; the game pays its own fixed amount whatever this says.</summary>
public readonly record struct HouseReward(int Amount, string Type);
