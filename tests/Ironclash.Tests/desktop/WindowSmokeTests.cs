using System.Diagnostics;

namespace Ironclash.Tests.Desktop;

/// <summary>
/// Opens a real window (under a virtual X server when there is no display) in a child process that
/// draws a small scene for 10 frames and saves the last one; the picture must have the window's size
/// and show more than a flat colour.
/// </summary>
public class WindowSmokeTests
{
    [WindowFact]
    public async Task Window_draws_a_scene_and_saves_the_last_frame()
    {
        string dll = SmokeDll();
        Assert.True(File.Exists(dll), $"smoke program not built at {dll}");
        string png = Path.Combine(Path.GetTempPath(), $"ironclash-smoke-{Guid.NewGuid():N}.png");
        // a private display, as the other window tests have: xvfb-run -a picks its number by looking
        // for lock files, which two runs on one machine can pick at the same moment
        using var display = VirtualDisplay.Open();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display.Name;
        foreach (var a in new[] { "exec", dll, png, "10" }) { psi.ArgumentList.Add(a); }
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            bool exited = true;
            try { await p.WaitForExitAsync(cts.Token); }
            catch (OperationCanceledException) { exited = false; p.Kill(entireProcessTree: true); }
            string output = await stdout + "\n" + string.Join('\n', (await stderr).Split('\n').Where(l => !l.StartsWith("ALSA", StringComparison.Ordinal)));
            Assert.True(exited, "smoke window did not exit within 60 s\n" + output);
            Assert.True(p.ExitCode == 0, $"smoke window exit code {p.ExitCode}\n{output}");
            Assert.Contains("size=540x960", output);
            Assert.Contains("capture=ok", output);
            Assert.True(File.Exists(png), "no screenshot written\n" + output);

            // the PNG header carries the size too
            var head = File.ReadAllBytes(png).AsSpan(0, 24);
            Assert.True(head[..8].SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG");
            Assert.Equal(540, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..20]));
            Assert.Equal(960, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..24]));
            int colours = int.Parse(output.Split("colours=")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(colours >= 16, $"only {colours} colours: the frame is (nearly) flat");
        }
        finally
        {
            if (File.Exists(png)) { File.Delete(png); }
        }
    }

    private static string SmokeDll()
    {
        // tests/Ironclash.Tests/bin/<config>/<tfm>/ → tests/Ironclash.RenderSmoke/bin/<config>/<tfm>/
        var dir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = dir.Name, config = dir.Parent!.Name;
        string testsDir = dir.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(testsDir, "Ironclash.RenderSmoke", "bin", config, tfm, "Ironclash.RenderSmoke.dll");
    }
}
