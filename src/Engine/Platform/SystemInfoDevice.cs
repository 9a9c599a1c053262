namespace Engine;

public enum DeviceType { Unknown = 0, Handheld = 1, Console = 2, Desktop = 3 }

/// <summary>The desktop's device facts and what the GL 3.3 backend supports; tests may set any of them (the model,
/// processor and memory facts read from the system are in <c>SystemInfo.Device.cs</c>).</summary>
public static partial class SystemInfo
{
    public static string deviceName { get; set; } = Environment.MachineName;
    public static DeviceType deviceType { get; set; } = DeviceType.Desktop;
    public static string operatingSystem { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public static string processorType { get; set; } = CpuModel() ?? System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
    /// <summary>The graphics renderer and its maker; the window backend reads them from its GL context.</summary>
    public static string graphicsDeviceName { get; set; } = "";
    public static string graphicsDeviceVendor { get; set; } = "";
    /// <summary>Megabytes; the GL context does not tell, so 0.</summary>
    public static int graphicsMemorySize { get; set; }
    public static int graphicsShaderLevel { get; set; } = 45;
    public static int maxTextureSize { get; set; } = 8192;
    public static int supportedRenderTargetCount { get; set; } = 8;
    public static int supportsStencil { get; set; } = 1;
    public static bool supportsImageEffects { get; set; } = true;
    public static bool supportsRenderTextures { get; set; } = true;
    public static bool supportsInstancing { get; set; } = true;
    public static bool supports3DTextures { get; set; } = true;
    public static bool supportsComputeShaders { get; set; }
    public static bool supportsAccelerometer { get; set; }
    public static bool supportsGyroscope { get; set; }
    public static bool supportsRenderToCubemap { get; set; } = true;
    public static bool supportsShadows { get; set; } = true;
    public static bool supportsSparseTextures { get; set; }
    public static bool supportsVertexPrograms { get; set; } = true;
    public static bool supportsVibration { get; set; }
    public static NPOTSupport npotSupport { get; set; } = NPOTSupport.Full;

    /// <summary>
    /// A stable identifier of this machine: 40 hex digits of a SHA-1 over the system's machine id (the id itself is
    /// never handed out), else over the machine and user names.
    /// </summary>
    public static string deviceUniqueIdentifier
    {
        // taken when first asked: the hash loads the system's crypto library, which most starts never need
        get => s_deviceUniqueIdentifier ??= MachineIdentifier();
        set => s_deviceUniqueIdentifier = value;
    }

    static string? s_deviceUniqueIdentifier;

    static string MachineIdentifier()
    {
        string seed = Environment.MachineName + "/" + Environment.UserName;
        foreach (var file in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (!File.Exists(file)) continue;
                var id = File.ReadAllText(file).Trim();
                if (id.Length > 0) { seed = id; break; }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA1.HashData(System.Text.Encoding.UTF8.GetBytes(seed)));
    }

    static string? CpuModel()
    {
        try
        {
            if (!File.Exists("/proc/cpuinfo")) return null;
            var line = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
            return line?[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}

public enum NPOTSupport { None = 0, Restricted = 1, Full = 2 }

public static partial class SystemInfo
{
    /// <summary>Tests set the free bytes that every volume reports; null reads the machine's.</summary>
    public static long? availableBytesOverride { get; set; }

    /// <summary>Free bytes of the volume that holds the path (an existing parent counts); 0 when it cannot be read.</summary>
    public static long GetAvailableBytes(string path)
    {
        if (availableBytesOverride is { } v) return v;
        try
        {
            var dir = Path.GetFullPath(string.IsNullOrEmpty(path) ? "." : path);
            while (!Directory.Exists(dir))
            {
                var parent = Path.GetDirectoryName(dir);
                if (parent == null) return 0;
                dir = parent;
            }
            return new DriveInfo(dir).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return 0;
        }
    }
}
