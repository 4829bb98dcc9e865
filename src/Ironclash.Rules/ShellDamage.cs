namespace Ironclash.Rules;

/// <summary>
/// The damage bases and critical chances a shell carries: <see cref="BotDamage"/> and <see cref="BotCrit"/>
/// for hits on the player's slot (1), <see cref="PlayerDamage"/> and <see cref="PlayerCrit"/> for hits on
/// the others.
/// </summary>
public readonly record struct ShellDamage(int PlayerDamage, int BotDamage, float PlayerCrit, float BotCrit);
