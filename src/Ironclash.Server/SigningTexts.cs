namespace Ironclash.Server;

/// <summary>The signing constant (one character) and the coin signing word (five letters).</summary>
public sealed record SigningTexts(string Constant, string CoinWord);
