namespace Ironclash.Menus;

/// <summary>
/// The work a host has the loader do behind its second in a window, as an engine service: the desktop host
/// registers its warm-up battle here. Without one the loader only waits.
/// </summary>
public sealed class LoaderWorkSource(Func<ILoaderWork> create)
{
    public ILoaderWork Create() => create();
}
