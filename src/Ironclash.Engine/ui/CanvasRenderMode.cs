/*
 * Affects hit tests too: in WorldSpace, plain graphics let presses through.
 */
namespace Ironclash.Platform.Ui;

public enum CanvasRenderMode
{
    ScreenSpace,
    WorldSpace,
}
