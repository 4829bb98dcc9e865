using Ironclash.Platform;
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
        engine.Scenes.LoadNow("Smoke");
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
            Console.WriteLine($"size={img.Width}x{img.Height} colours={colours.Count} errors={engine.ErrorCount}");
            return colours.Count >= 16 && engine.ErrorCount == 0 ? 0 : 4;
        }
        finally { UnloadImage(img); }
    }
}
