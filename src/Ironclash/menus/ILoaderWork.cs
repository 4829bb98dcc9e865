namespace Ironclash.Menus;

/// <summary>Work the loader does in slices of wall time while it waits its second, one slice a frame.</summary>
public interface ILoaderWork
{
    /// <summary>Does work for about <paramref name="budget"/>; true once there is none left.</summary>
    bool Work(TimeSpan budget);

    /// <summary>Ends the work where it stands (the loader's wait is over) and lets go of what it made.</summary>
    void Stop();
}
