/*
 * Checks the balance report at two depths. The theory builds battles in memory and compares the
 * win, unfinished and median figures that BalanceLevel.Of gives for them. The fact starts the
 * desktop program as a child process for one battle, then reads the CSV and the PNG header it left
 * in a temporary folder, so it needs the built dll beside the tests.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Ironclash.Desktop.Balance;

namespace Ironclash.Tests.Desktop.Balance;

/// <summary>The balance report: its per-level figures, and one tiny real run of the game (a single battle) writing the plot and the CSV.</summary>
public class BalanceReportTests
{
    private static BalanceBattle B(int? winner, double t) => new(3, 1, "green_vert_1", winner, t, null);

    [Theory]
    // battles as winner:seconds (x: unfinished); wins, unfinished, median of the battles that ended
    [InlineData("1:40", 1, 0, 40.0)]
    [InlineData("1:40 2:10 2:30", 1, 0, 30.0)]
    [InlineData("1:40 2:10 2:30 1:50", 2, 0, 35.0)]
    [InlineData("1:40 x 2:10", 1, 1, 25.0)]
    [InlineData("x x", 0, 2, double.NaN)]
    public void A_levels_win_rate_counts_every_battle_and_its_median_the_ended_ones(string battles, int wins, int unfinished, double median)
    {
        // An "x" has no winner but still carries 300 seconds, so a median that counted it would
        // show: "1:40 x 2:10" would give 40, where the ended battles 40 and 10 give 25.
        var list = battles.Split(' ').Select(b => b == "x" ? B(null, 300) : B(int.Parse(b.Split(':')[0]), double.Parse(b.Split(':')[1]))).ToList();
        var level = BalanceLevel.Of(3, list);
        Assert.Equal((list.Count, wins, unfinished), (level.Battles, level.Wins, level.Unfinished));
        Assert.Equal(median, level.MedianSeconds);
        // Unfinished battles stay in the divisor, so one win in "1:40 x 2:10" is a rate of 1/3.
        Assert.Equal(wins / (double)list.Count, level.WinRate);
    }

    [Fact]
    public async Task One_battle_run_writes_the_plot_and_the_csv()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ironclash-balance-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string png = Path.Combine(dir, "curve.png");
            string dll = Path.Combine(AppContext.BaseDirectory, "Ironclash.Desktop.dll");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "exec", dll, "--balance-report", png, "--balance-levels", "1", "--balance-seeds", "1", "--balance-stats", "damage=3" }) { psi.ArgumentList.Add(a); }
            using var p = Process.Start(psi)!;
            // Both pipes are read before the wait, because a child that fills an unread pipe
            // blocks and would not exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            try { await p.WaitForExitAsync(cts.Token); }
            catch (OperationCanceledException) { p.Kill(entireProcessTree: true); Assert.Fail("the balance run did not end within 120 s"); }
            string output = await stdout + "\n" + await stderr;
            Assert.True(p.ExitCode == 0, output);
            Assert.Contains("balance-report battles=1 levels=1 unfinished=0", output);

            var lines = File.ReadAllLines(Path.ChangeExtension(png, ".csv"));
            Assert.Equal("level,battles,wins,win_rate,median_seconds,unfinished", lines[0]);
            var row = lines[1].Split(',');
            Assert.Equal(["1", "1"], row[..2]);
            // Column 4 is median_seconds; NaN, the median when no battle ended, falls outside this
            // range too.
            Assert.InRange(double.Parse(row[4], System.Globalization.CultureInfo.InvariantCulture), 1.0, 300.0);

            // A PNG starts with 8 signature bytes, then the header chunk's 4-byte length and
            // 4-byte type, which puts the big-endian width at 16 and height at 20.
            var head = File.ReadAllBytes(png).AsSpan(0, 24);
            Assert.True(head[..8].SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG");
            Assert.Equal(BalancePlot.Width, BinaryPrimitives.ReadInt32BigEndian(head[16..20]));
            Assert.Equal(BalancePlot.Height, BinaryPrimitives.ReadInt32BigEndian(head[20..24]));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
