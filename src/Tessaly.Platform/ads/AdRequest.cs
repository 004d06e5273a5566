namespace Tessaly.Platform;

/// <summary>One ad request: the devices on which the network must serve test ads only.</summary>
public sealed class AdRequest
{
    /// <summary>The id that names the emulator (and this desktop) as a test device.</summary>
    public const string TestDeviceSimulator = "SIMULATOR";

    private AdRequest(IReadOnlyList<string> testDevices) => TestDevices = testDevices;

    public IReadOnlyList<string> TestDevices { get; }

    /// <summary>Builds a request.</summary>
    public sealed class Builder
    {
        private readonly List<string> devices = [];

        public Builder AddTestDevice(string deviceId)
        {
            ArgumentNullException.ThrowIfNull(deviceId);
            devices.Add(deviceId);
            return this;
        }

        public AdRequest Build() => new(devices.ToArray());
    }
}
