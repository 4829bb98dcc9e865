namespace Ironclash.Platform.Localisation;

/// <summary>One interface language: its code ("en") and its own name ("English").</summary>
public sealed record Locale(string Code, string Name);
