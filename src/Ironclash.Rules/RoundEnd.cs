namespace Ironclash.Rules;

/// <summary>When a round is over.</summary>
public enum RoundEnd
{
    /// <summary>When one tank is left standing (the duel).</summary>
    LastTankStanding,
    /// <summary>When the player's tank goes down, or when it is the last one standing (the campaign and the raid).</summary>
    PlayerDownOrLastStanding,
}
