namespace Ironclash.Rules;

/// <summary>The four kinds of battle. The profile, the store and the wire name them by <see cref="ModeNames"/>.</summary>
public enum GameMode
{
    /// <summary>Two humans (or a human and a bot) split-screen; also the tutorial's mode and a new profile's.</summary>
    Duel,
    /// <summary>The forest campaign map, one level after another.</summary>
    Forest,
    /// <summary>The desert campaign map.</summary>
    Desert,
    /// <summary>The player's tank and its allies against thirteen bots, once an hour.</summary>
    Raid,
}
