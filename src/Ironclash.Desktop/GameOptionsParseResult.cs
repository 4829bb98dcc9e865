namespace Ironclash.Desktop;

/// <summary>What <see cref="GameOptions.Parse"/> made of the command line: options, or why not.</summary>
public sealed record GameOptionsParseResult(GameOptions? Options, string? Error)
{
    public bool Ok => Options is not null;
}
