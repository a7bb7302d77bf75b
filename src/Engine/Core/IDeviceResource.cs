namespace LotPilot.Engine;

/// <summary>
/// What a backend keeps on an engine resource it has made a device copy of (a mesh or picture on the GPU,
/// a clip in the sound device): its own handle, and the resource's version that the copy was made from, so
/// it makes the copy again only after the resource changed. Game code has no use for it; the members are
/// implemented explicitly so that they stay out of its way.
/// </summary>
public interface IDeviceResource
{
    object? DeviceHandle { get; set; }

    /// <summary>The resource's version when the device copy was made; -1 before the first.</summary>
    int DeviceVersion { get; set; }
}
