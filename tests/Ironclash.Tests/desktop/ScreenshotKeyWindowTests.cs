using System.Buffers.Binary;
using System.Diagnostics;

namespace Ironclash.Tests.Desktop;

/// <summary>The game in a real window (a virtual X server when there is no display): F12 writes a PNG of the screen, interface included, at twice the window's size into the data dir.</summary>
public class ScreenshotKeyWindowTests
{
    [Fact]
    public async Task F12_in_a_window_writes_a_png_into_the_data_dirs_screenshots_folder()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? xvfb = WindowSmokeTests.FindOnPath("xvfb-run");
        if (string.IsNullOrEmpty(display) && xvfb is null) { Assert.Fail("no display: neither DISPLAY nor xvfb-run is available (install xvfb, see test.sh)"); }
        string dll = Path.Combine(AppContext.BaseDirectory, "Ironclash.Desktop.dll");
        string dir = Path.Combine(Path.GetTempPath(), "ironclash-f12-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "f12.txt");
        File.WriteAllText(script, "1.5 key tap F12\n+0.5 quit\n");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var args = new List<string> { "exec", dll, "--scene", "home", "--data-dir", dir, "--input", script, "--seconds", "6", "--seed", "3" };
        if (string.IsNullOrEmpty(display))
        {
            psi.FileName = xvfb!;
            args.InsertRange(0, ["-a", "-s", "-screen 0 1280x1024x24", "dotnet"]);
        }
        else { psi.FileName = "dotnet"; }
        foreach (var a in args) { psi.ArgumentList.Add(a); }
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(90));
            try { await p.WaitForExitAsync(cts.Token); }
            catch (OperationCanceledException) { p.Kill(entireProcessTree: true); Assert.Fail("the game did not exit within 90 s"); }
            string output = await stdout + "\n" + await stderr;
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{output}");

            string shot = Path.Combine(dir, "screenshots", "screen_1080x1920_0.png");
            Assert.True(File.Exists(shot), "no screenshot\n" + output + "\n" + File.ReadAllText(Path.Combine(dir, "ironclash.log")));
            Assert.Single(Directory.GetFiles(Path.Combine(dir, "screenshots")));
            var head = File.ReadAllBytes(shot).AsSpan(0, 24);
            Assert.True(head[..8].SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG");
            Assert.Equal(1080, BinaryPrimitives.ReadInt32BigEndian(head[16..20]));
            Assert.Equal(1920, BinaryPrimitives.ReadInt32BigEndian(head[20..24]));
            Assert.Contains($"Wrote screenshot {shot} of size", File.ReadAllText(Path.Combine(dir, "ironclash.log")));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
