namespace Ironclash.Server.Settings;

/// <summary>The two texts shared by game and server for request signatures ("Signing" section).</summary>
public sealed class SigningSettings
{
    public const string SectionName = "Signing";

    /// <summary>One character, part of every signed request.</summary>
    public string Constant { get; set; } = "~";

    /// <summary>Five letters, part of the coin requests only.</summary>
    public string CoinWord { get; set; } = "brass";
}
