namespace Ironclash.Server.Settings;

/// <summary>Choice of the daily quests ("Quests" section).</summary>
public sealed class QuestSettings
{
    public const string SectionName = "Quests";

    /// <summary>How many of the seven daily quests are offered each UTC day.</summary>
    public int PerDay { get; set; } = 3;

    /// <summary>Mixed into the date hash so a deployment can reshuffle its calendar.</summary>
    public string Salt { get; set; } = "ironclash";
}
