using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironclash.Desktop.Backend;

/// <summary>
/// The controls of a recording watched in a window (<c>--replay FILE</c>): Space pauses and resumes,
/// "." plays one frame while paused, 1, 2 and 4 set the speed. They are read straight off the keyboard,
/// so nothing of them reaches the game, which hears only the recording. A small bar at the bottom shows
/// the recording's time played and its length, the speed and the pause.
/// </summary>
public sealed class ReplayViewer(long lastFrame)
{
    private bool _paused;
    private int _speed = 1;
    private long _frame;
    private double _seconds;

    public bool Paused => _paused;
    public int Speed => _speed;

    /// <summary>How many game frames to play before the next drawing.</summary>
    public int FramesThisTick()
    {
        // raylib's press queue, not its key state: a tap shorter than a frame is still there
        int steps = 0;
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            switch ((KeyboardKey)k)
            {
                case KeyboardKey.Space:
                    _paused = !_paused;
                    Say(_paused ? $"replay-paused frame={_frame}" : $"replay-playing frame={_frame} speed={_speed}");
                    break;
                case KeyboardKey.One or KeyboardKey.Kp1: SetSpeed(1); break;
                case KeyboardKey.Two or KeyboardKey.Kp2: SetSpeed(2); break;
                case KeyboardKey.Four or KeyboardKey.Kp4: SetSpeed(4); break;
                case KeyboardKey.Period or KeyboardKey.KpDecimal when _paused:
                    steps++;
                    Say($"replay-step frame={_frame + steps}");
                    break;
                default: break;
            }
        }
        return _paused ? steps : _speed;
    }

    private void SetSpeed(int speed)
    {
        if (speed == _speed) { return; }
        _speed = speed;
        Say($"replay-speed {_speed} frame={_frame}");
    }

    // the viewer's milestones, for whoever follows the run's output
    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    /// <summary>Counts a played frame of <paramref name="dt"/> seconds.</summary>
    public void Played(float dt)
    {
        _frame++;
        _seconds += dt;
    }

    /// <summary>The bar's text, e.g. "REPLAY 0:42 · frame 2520 / 4276 · 2x" or "... · PAUSED".</summary>
    public string Caption() => string.Create(CultureInfo.InvariantCulture,
        $"REPLAY {(int)_seconds / 60}:{(int)_seconds % 60:00}  frame {_frame} / {lastFrame}  {(_paused ? "PAUSED  (. one frame)" : $"{_speed}x")}");

    /// <summary>
    /// Draws the bar over the bottom of the frame just drawn, in the game's font, its height following the
    /// window's (22 px at 540x960, 1/40 of the height above that) so it stays readable fullscreen.
    /// </summary>
    public void Draw(GameFont font, int width, int height)
    {
        int bar = Math.Max(22, height / 40);
        DrawRectangle(0, height - bar, width, bar, new Raylib_cs.Color(0, 0, 0, 170));
        float done = lastFrame > 0 ? Math.Clamp(_frame / (float)lastFrame, 0f, 1f) : 0f;
        int line = Math.Max(3, bar / 8);
        DrawRectangle(0, height - line, (int)(width * done), line, new Raylib_cs.Color(255, 196, 0, 255));
        float size = bar * 0.6f;
        font.DrawPlain(Caption(), new System.Numerics.Vector2(bar * 0.4f, height - bar + (bar - line - size) / 2f), size, new Ironclash.Platform.Core.Color(255, 255, 255, 230));
    }
}
