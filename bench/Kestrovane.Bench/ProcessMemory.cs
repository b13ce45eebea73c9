using System.Globalization;

namespace Kestrovane.Bench;

/// <summary>The process's resident memory as the kernel counts it (drivers' buffers included), in MiB.</summary>
public static class ProcessMemory
{
    public static double ResidentMiB() => Read("VmRSS:");

    public static double PeakMiB() => Read("VmHWM:");

    private static double Read(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(field, StringComparison.Ordinal))
            {
                var kilobytes = line[field.Length..].Trim().Split(' ')[0];
                return double.Parse(kilobytes, CultureInfo.InvariantCulture) / 1024.0;
            }
        }

        return double.NaN;
    }
}
