/*
 * Defaults to 16,384 bytes per request body and a field length of 256.
 */
namespace Ironclash.Server.Settings;

/// <summary>Input limits ("Limits" section).</summary>
public sealed class LimitSettings
{
    public const string SectionName = "Limits";

    public long MaxRequestBodyBytes { get; set; } = 16 * 1024;
    public int MaxFieldLength { get; set; } = 256;
}
