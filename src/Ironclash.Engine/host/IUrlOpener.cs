namespace Ironclash.Platform.Host;

/// <summary>The desktop's own way to open a web address (its browser); the desktop host provides it.</summary>
public interface IUrlOpener
{
    /// <summary>Hands the address to the opener; false when there is none or it would not start.</summary>
    bool Open(Uri url);
}
