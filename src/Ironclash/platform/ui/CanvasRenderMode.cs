/*
 * Tells screen-space canvases from world-space ones; ScreenSpace is the default value.
 */
namespace Ironclash.Platform;

public enum CanvasRenderMode
{
    ScreenSpace,
    WorldSpace,
}
