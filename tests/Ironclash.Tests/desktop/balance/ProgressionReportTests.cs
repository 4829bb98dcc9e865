using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using Ironclash.Desktop.Balance;

namespace Ironclash.Tests.Desktop.Balance;

/// <summary>The progression report: how its player spends, and a short real run (three battles against the embedded server) writing the plot and the CSV.</summary>
public class ProgressionReportTests
{
    [Theory]
    // damage, durability, speed, accuracy, critChance; coins; what is bought (a stat costs 3 coins a level)
    [InlineData(1, 1, 1, 1, 1, 2, null)]
    [InlineData(1, 1, 1, 1, 1, 3, "damage")]
    [InlineData(2, 1, 1, 1, 1, 3, "durability")]
    [InlineData(2, 2, 2, 1, 2, 3, "accuracy")]
    [InlineData(2, 2, 2, 2, 2, 5, null)]
    [InlineData(2, 2, 2, 2, 2, 6, "damage")]
    // crit chance tops out at 5001, speed and accuracy at 1001: a stat at its top is never bought
    [InlineData(6000, 6000, 1001, 1001, 5001, 18_000, "damage")]
    [InlineData(6000, 6000, 1001, 1001, 5001, 17_999, null)]
    [InlineData(6000, 6000, 1000, 1001, 5001, 3000, "speed")]
    [InlineData(6000, 6000, 1001, 1001, 5000, 15_000, "critChance")]
    public void The_player_buys_the_cheapest_stat_that_can_still_rise(int damage, int durability, int speed, int accuracy, int crit, int coins, string? expected)
    {
        var levels = new Dictionary<string, int>
        {
            ["damage"] = damage, ["durability"] = durability, ["speed"] = speed, ["accuracy"] = accuracy, ["critChance"] = crit,
        };
        Assert.Equal(expected, ProgressionPolicy.NextPurchase(levels, coins));
    }

    [Fact]
    public async Task Three_battles_spend_the_free_coins_and_book_the_first_win()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ironclash-progression-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string png = Path.Combine(dir, "progression.png");
            string dll = Path.Combine(AppContext.BaseDirectory, "Ironclash.Desktop.dll");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "exec", dll, "--progression-report", png, "--progression-battles", "3" }) { psi.ArgumentList.Add(a); }
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            try { await p.WaitForExitAsync(cts.Token); }
            catch (OperationCanceledException) { p.Kill(entireProcessTree: true); Assert.Fail("the progression run did not end within 120 s"); }
            string output = await stdout + "\n" + await stderr;
            Assert.True(p.ExitCode == 0, output);
            Assert.Contains("progression-report battles=3 ", output);

            var lines = File.ReadAllLines(Path.ChangeExtension(png, ".csv"));
            Assert.Equal("battle,hours,level,won,seconds,free_coins,battle_coins,coins_left,damage,durability,speed,accuracy,critChance", lines[0]);
            var rows = lines[1..].Select(l => l.Split(',')).ToList();
            Assert.Equal(3, rows.Count);
            // before the first battle: a video (4), the hourly (3) and the daily coins (11) = 18, five stats bought
            // at 3 coins each; a fresh tank always wins level 1, which pays 2 coins a level
            Assert.Equal(["1", "0.000", "1", "1"], rows[0][..4]);
            Assert.Equal(["18", "2", "5", "2", "2", "2", "2", "2"], rows[0][5..]);
            // the win is on the server's record: the next battle is fought at level 2, with the forest quest's 5 coins claimed
            Assert.Equal("2", rows[1][2]);
            Assert.Equal("5", rows[1][5]);
            var hours = rows.Select(r => double.Parse(r[1], CultureInfo.InvariantCulture)).ToList();
            Assert.True(hours[0] < hours[1] && hours[1] < hours[2], string.Join(' ', hours));

            var head = File.ReadAllBytes(png).AsSpan(0, 24);
            Assert.True(head[..8].SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG");
            Assert.Equal(ProgressionPlot.Width, BinaryPrimitives.ReadInt32BigEndian(head[16..20]));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
