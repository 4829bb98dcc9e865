/*
 * Merges a replay's recorded options into the command line, parses it, then hands the options to
 * one runner whose result becomes the exit code.
 */
namespace Ironclash.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Merging comes before parsing, so recorded options are parsed like typed ones.
        var parsed = GameOptions.Parse(SessionRecording.WithRecordedOptions(args));
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"ironclash: {parsed.Error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }
        // With both reports requested, only the balance one runs.
        return options.BalanceReport is not null ? Balance.BalanceRun.Run(options)
            : options.ProgressionReport is not null ? Balance.ProgressionRun.Run(options)
            : GameApp.Run(options);
    }
}
