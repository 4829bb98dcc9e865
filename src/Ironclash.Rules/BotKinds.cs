namespace Ironclash.Rules;

/// <summary>The bot kind 1-6 (in the tank numbering): campaign bots pick theirs by the level.</summary>
public static class BotKinds
{
    /// <summary>The bot kind outside the campaign.</summary>
    public const int Default = 3;

    public static int ForLevel(int level)
    {
        if (level % 6 == 0) { return 6; }
        if (level % 5 == 0) { return 5; }
        if (level % 4 == 0) { return 4; }
        if (level % 3 == 0) { return 2; }
        if (level % 2 != 0) { return 3; }
        return 1;
    }
}
