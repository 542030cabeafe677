namespace Engine;

/// <summary>What is known about the device; 0 or "" where unknown.</summary>
public sealed record DeviceFacts(
    string Model,
    int ProcessorCount,
    int ProcessorFrequencyMHz,
    string ProcessorType,
    int SystemMemoryMB,
    string GraphicsDeviceName,
    int GraphicsMemoryMB)
{
    public static DeviceFacts Unknown { get; } = new(string.Empty, 0, 0, string.Empty, 0, string.Empty, 0);
}
