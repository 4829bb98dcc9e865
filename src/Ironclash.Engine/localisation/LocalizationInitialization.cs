namespace Ironclash.Platform.Localisation;

/// <summary>Done once the string tables are loaded; the loader scene waits on it.</summary>
public sealed class LocalizationInitialization : IYieldInstruction
{
    public bool IsDone { get; internal set; }

    public static implicit operator Wait(LocalizationInitialization wait) => Wait.For(wait);
}
