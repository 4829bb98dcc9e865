namespace Ironclash.Services;

/// <summary>The platform's advertising identifier, where the platform has one.</summary>
public interface IAdvertisingId
{
    /// <summary>The identifier, or null when this device has none. May throw when the platform call fails.</summary>
    string? Read();
}
