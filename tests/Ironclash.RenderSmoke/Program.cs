using static Raylib_cs.Raylib;

namespace Ironclash.RenderSmoke;

/// <summary>
/// Opens a window, draws a small scene for a few frames, saves the last one and checks the picture:
/// right size and more than a handful of colours. Exit 0 on success; prints what it saw.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string output = args.Length > 0 ? args[0] : "render-smoke.png";
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10;
        var engine = new Engine();
        engine.Scenes.Register(new SceneDefinition("Smoke", 0, SmokeScene.Build));
        var scene = engine.Scenes.LoadNow("Smoke");
        string ppm = Path.ChangeExtension(output, ".capture.ppm");
        scene.CreateObject("CaptureProbe").AddComponent<CaptureProbe>().Path = ppm;
        int code = DesktopHost.Run(engine, new HostSettings { MaxFrames = frames, ScreenshotPath = output });
        if (code != 0) { return code; }
        if (!File.Exists(output)) { Console.WriteLine($"no screenshot at {output}"); return 3; }
        var img = LoadImage(output);
        try
        {
            var colours = new HashSet<int>();
            for (int y = 0; y < img.Height; y += 4)
            {
                for (int x = 0; x < img.Width; x += 4)
                {
                    var c = GetImageColor(img, x, y);
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                }
            }
            // the off-screen capture: a 320x180 P6 file whose pixels are not all one colour
            long ppmBytes = File.Exists(ppm) ? new FileInfo(ppm).Length : -1;
            bool ppmOk = false;
            if (ppmBytes == 15 + 320 * 180 * 3)
            {
                var data = File.ReadAllBytes(ppm);
                ppmOk = System.Text.Encoding.ASCII.GetString(data, 0, 15) == "P6\n320 180\n255\n" && data.Skip(15).Distinct().Count() > 8;
                File.Delete(ppm);
            }
            Console.WriteLine($"size={img.Width}x{img.Height} colours={colours.Count} errors={engine.ErrorCount} capture={(ppmOk ? "ok" : $"bad ({ppmBytes} bytes)")}");
            return colours.Count >= 16 && engine.ErrorCount == 0 && ppmOk ? 0 : 4;
        }
        finally { UnloadImage(img); }
    }
}
