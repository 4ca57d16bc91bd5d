using System.Globalization;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Account;

/// <summary>The "device_information" text that the entry actions send.</summary>
public static class DeviceDescription
{
    public static string Of(DeviceInfo device) => string.Create(CultureInfo.InvariantCulture,
        $"deviceName: {device.DeviceName} deviceModel: {device.DeviceModel} batteryLevel: {device.BatteryLevel} " +
        $"processorType: {device.ProcessorType} processorCount: {device.ProcessorCount} operatingSystem: {device.OperatingSystem} " +
        $"processorFrequency: {device.ProcessorFrequencyMhz} systemMemorySize: {device.SystemMemoryMb}");
}
