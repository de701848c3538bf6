using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Facts about this machine, read once from the operating system (/proc on Linux). The graphics values are
/// filled in by the graphics device when it starts; before that they describe no device.
/// </summary>
public static class SystemInfo
{
    private static readonly Lazy<CpuFacts> Cpu = new(ReadCpu);
    private static readonly Lazy<int> MemoryMb = new(ReadMemoryMb);
    private static readonly Lazy<string> Os = new(ReadOperatingSystem);

    public static string deviceName => Environment.MachineName;
    public static string deviceModel => ReadFirstLine("/sys/class/dmi/id/product_name") ?? "PC";
    public static string deviceUniqueIdentifier => ReadFirstLine("/etc/machine-id") ?? Environment.MachineName;

    /// <summary>A handset when emulating a phone, else desktop.</summary>
    public static DeviceKind deviceKind => Application.isMobilePlatform ? DeviceKind.Handset : DeviceKind.Desktop;

    /// <summary>Installed memory in megabytes.</summary>
    public static int systemMemorySize => MemoryMb.Value;

    public static string processorType => Cpu.Value.Model;

    /// <summary>Processor frequency in MHz (the maximum when the system reports one).</summary>
    public static int processorFrequency => Cpu.Value.FrequencyMhz;

    public static int processorCount => Environment.ProcessorCount;
    public static string operatingSystem => Os.Value;

    public static GraphicsApi graphicsApi { get; private set; } = GraphicsApi.None;
    public static string graphicsDeviceName { get; private set; } = "Null Device";
    public static string graphicsDeviceVendor { get; private set; } = "";
    public static string graphicsDeviceVersion { get; private set; } = "NULL 1.0 [1.0]";

    /// <summary>Graphics memory in megabytes.</summary>
    public static int graphicsMemorySize { get; private set; }

    public static int supportedRenderTargetCount { get; private set; } = 1;
    public static int maxTextureSize { get; private set; } = 4096;

    /// <summary>Shader capability level: 20, 25, 30, 35, 40, 45, 46 or 50.</summary>
    public static int graphicsShaderLevel { get; private set; } = 20;

    /// <summary>
    /// Whether the device runs full-screen image effects; true on both of this engine's devices. Set false
    /// to run the engine as a device without them (effects then turn themselves off).
    /// </summary>
    public static bool supportsImageEffects { get; set; } = true;

    /// <summary>Whether the device can draw into render textures; false plays a device that cannot.</summary>
    public static bool supportsRenderTextures { get; set; } = true;

    /// <summary>Called by a graphics device once it knows what it runs on.</summary>
    public static void SetGraphicsDevice(GraphicsApi type, string name, string vendor, string version,
        int memoryMb, int renderTargets, int maxTexture, int shaderLevel)
    {
        graphicsApi = type;
        graphicsDeviceName = name;
        graphicsDeviceVendor = vendor;
        graphicsDeviceVersion = version;
        graphicsMemorySize = memoryMb;
        supportedRenderTargetCount = renderTargets;
        maxTextureSize = maxTexture;
        graphicsShaderLevel = shaderLevel;
    }

    private readonly record struct CpuFacts(string Model, int FrequencyMhz);

    private static CpuFacts ReadCpu()
    {
        string model = RuntimeInformation.ProcessArchitecture.ToString();
        double mhz = 0;
        try
        {
            if (File.Exists("/proc/cpuinfo"))
            {
                foreach (string line in File.ReadLines("/proc/cpuinfo"))
                {
                    int colon = line.IndexOf(':');
                    if (colon < 0)
                        continue;
                    string key = line[..colon].Trim();
                    string value = line[(colon + 1)..].Trim();
                    if (key is "model name" or "Hardware" or "Processor" && model == RuntimeInformation.ProcessArchitecture.ToString())
                        model = value;
                    else if (key == "cpu MHz" && mhz == 0)
                        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out mhz);
                }
            }
            string? max = ReadFirstLine("/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq");
            if (max != null && long.TryParse(max, out long khz) && khz > 0)
                mhz = khz / 1000.0;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return new CpuFacts(model, (int)Math.Round(mhz));
    }

    private static int ReadMemoryMb()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                foreach (string line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
                        continue;
                    string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2 && long.TryParse(parts[1], out long kb))
                        return (int)(kb / 1024);
                }
            }
        }
        catch (IOException)
        {
        }
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    private static string ReadOperatingSystem()
    {
        string? pretty = null;
        try
        {
            if (File.Exists("/etc/os-release"))
            {
                foreach (string line in File.ReadLines("/etc/os-release"))
                {
                    if (line.StartsWith("PRETTY_NAME=", StringComparison.Ordinal))
                        pretty = line["PRETTY_NAME=".Length..].Trim('"');
                }
            }
        }
        catch (IOException)
        {
        }
        string bits = Environment.Is64BitOperatingSystem ? " 64bit" : "";
        string? kernel = ReadFirstLine("/proc/sys/kernel/osrelease");
        if (kernel == null)
            return RuntimeInformation.OSDescription + bits;
        return "Linux " + kernel + (pretty != null ? " " + pretty : "") + bits;
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            using var reader = new StreamReader(path);
            string? line = reader.ReadLine()?.Trim();
            return string.IsNullOrEmpty(line) ? null : line;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
