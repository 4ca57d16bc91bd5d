using System.Globalization;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Account;

/// <summary>The "device_information" text that the entry actions send, and the push registration's "device_info".</summary>
public static class DeviceDescription
{
    public const string Label = "deviceName: ";

    public static string Of(DeviceInfo device) => Label + WithoutLabel(device);

    /// <summary>The description without its leading label, as the push registration sends it.</summary>
    public static string WithoutLabel(DeviceInfo device) => string.Create(CultureInfo.InvariantCulture,
        $"{device.DeviceName} deviceModel: {device.DeviceModel} batteryLevel: {device.BatteryLevel} " +
        $"processorType: {device.ProcessorType} processorCount: {device.ProcessorCount} operatingSystem: {device.OperatingSystem} " +
        $"processorFrequency: {device.ProcessorFrequencyMhz} systemMemorySize: {device.SystemMemoryMb}");
}
