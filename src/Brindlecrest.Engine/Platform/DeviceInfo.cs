/*
 * Collects facts about the machine once, in the constructor, so everything but the processor count
 * is a snapshot. Most figures come from Linux's sys and proc trees below systemRoot, which lets a
 * caller point the readers at another directory. The file readers share ReadLines, which yields no
 * lines for a missing or unreadable file, and each figure then falls back to a runtime value or a
 * fixed default. The device id is the exception: it lives in the data dir and is created when
 * absent.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Brindlecrest.Engine.Platform;

/// <summary>
/// What the game tells the server about the machine. Figures the system does not expose read as
/// -1 (battery) or 0 (frequency) rather than being made up.
/// </summary>
public sealed class DeviceInfo
{
    public const string IdFileName = "device-id";

    public DeviceInfo(string dataDir, string systemRoot = "/")
    {
        UniqueIdentifier = LoadOrCreateId(Path.Combine(dataDir, IdFileName));
        DeviceName = Environment.MachineName;
        string? product = ReadLine(Path.Combine(systemRoot, "sys/devices/virtual/dmi/id/product_name"));
        DeviceModel = string.IsNullOrWhiteSpace(product) ? "Desktop" : product;
        BatteryLevel = ReadBattery(Path.Combine(systemRoot, "sys/class/power_supply"));
        var cpuInfo = ReadCpuInfo(Path.Combine(systemRoot, "proc/cpuinfo"));
        // Without a "model name" line the architecture stands in, such as "Arm64".
        ProcessorType = cpuInfo.Model ?? RuntimeInformation.ProcessArchitecture.ToString();
        ProcessorFrequencyMhz = ReadMaxFrequencyMhz(Path.Combine(systemRoot, "sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq"))
            ?? cpuInfo.Mhz ?? 0;
        // The fallback is the memory the garbage collector may use, which can be below the
        // installed amount, for instance under a container limit.
        SystemMemoryMb = ReadMemTotalMb(Path.Combine(systemRoot, "proc/meminfo"))
            ?? (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        OperatingSystem = RuntimeInformation.OSDescription;
    }

    /// <summary>32 lower-case hex digits, generated once per data dir and kept there.</summary>
    public string UniqueIdentifier { get; }

    public string DeviceName { get; }

    public string DeviceModel { get; }

    /// <summary>Charge between 0 and 1, or -1 when the machine has no battery.</summary>
    public float BatteryLevel { get; }

    public string ProcessorType { get; }

    public int ProcessorCount => Environment.ProcessorCount;

    public int ProcessorFrequencyMhz { get; }

    public int SystemMemoryMb { get; }

    public string OperatingSystem { get; }

    private static string LoadOrCreateId(string path)
    {
        string? stored = ReadLine(path);
        // Only 32 hex digits count as an id; a missing, unreadable or malformed file leads to a
        // new id that replaces it.
        if (stored is { Length: 32 } && stored.All(Uri.IsHexDigit))
            return stored;
        // 16 random bytes make 32 digits, the length the check above requires on the next start.
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        AtomicFile.Write(path, System.Text.Encoding.ASCII.GetBytes(id + "\n"));
        return id;
    }

    private static float ReadBattery(string powerSupplyDir)
    {
        if (!Directory.Exists(powerSupplyDir))
            return -1;
        // Sorting makes the choice repeatable: BAT0 comes before BAT1, and the first battery with
        // a readable capacity wins.
        foreach (string supply in Directory.EnumerateDirectories(powerSupplyDir, "BAT*").Order(StringComparer.Ordinal))
        {
            // The capacity is a whole percentage, so 87 becomes 0.87; the clamp keeps a reading of
            // 103 at 1.
            if (int.TryParse(ReadLine(Path.Combine(supply, "capacity")), NumberStyles.Integer, CultureInfo.InvariantCulture, out int percent))
                return Math.Clamp(percent, 0, 100) / 100f;
        }
        return -1;
    }

    /// <summary>
    /// The processor list repeats its keys for each logical processor, so only the first usable
    /// value of each is kept. A figure of 2893.202 is rounded to 2893.
    /// </summary>
    private static (string? Model, int? Mhz) ReadCpuInfo(string path)
    {
        string? model = null;
        int? mhz = null;
        foreach (string line in ReadLines(path))
        {
            int colon = line.IndexOf(':');
            if (colon < 0)
                continue;
            string key = line[..colon].Trim();
            string value = line[(colon + 1)..].Trim();
            if (model is null && key == "model name" && value.Length > 0)
                model = value;
            else if (mhz is null && key == "cpu MHz" && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double figure))
                mhz = (int)Math.Round(figure);
        }
        return (model, mhz);
    }

    /// <summary>
    /// The kernel gives this figure in kHz, so 4200000 becomes 4200. Null, also for zero or
    /// unreadable text, passes the choice on to the next source.
    /// </summary>
    private static int? ReadMaxFrequencyMhz(string path) =>
        long.TryParse(ReadLine(path), NumberStyles.Integer, CultureInfo.InvariantCulture, out long khz) && khz > 0
            ? (int)(khz / 1000)
            : null;

    private static int? ReadMemTotalMb(string path)
    {
        foreach (string line in ReadLines(path))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
                continue;
            // "MemTotal: 16314212 kB" splits into label, number and unit; dividing by 1024 gives
            // 15931, rounded down.
            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                return (int)(kb / 1024);
        }
        return null;
    }

    private static string? ReadLine(string path) => ReadLines(path).FirstOrDefault()?.Trim();

    private static IEnumerable<string> ReadLines(string path)
    {
        try
        {
            // The file is read whole inside the try; lines read lazily would raise their errors
            // later, in the caller's loop, where nothing catches them.
            return File.Exists(path) ? File.ReadAllLines(path) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
