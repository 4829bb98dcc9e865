
namespace Ironclash.Menus;

/// <summary>Starts the string tables loading as early as the scene that carries it; it does nothing else.</summary>
public sealed class InitLocalization : Component
{
    protected override void Awake()
    {
        var loc = Engine.TryService<Localization>();
        if (loc is not null) { StartTask(WaitForTables(loc)); }
    }

    private static IEnumerator<Wait> WaitForTables(Localization loc)
    {
        loc.EnsureLoaded();
        yield return loc.InitializationOperation;
    }
}
