using System.Runtime.InteropServices;

namespace Sinkhole.Desktop.Host;

/// <summary>
/// Processor time spent, for the steady-state line: under software rendering the frame rate follows how busy the
/// machine is, while the processor time a frame costs (all threads, and the drawing thread alone) barely does.
/// </summary>
internal static class CpuClock
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime_native(int clock, out TimeSpec time);

    /// <summary>Seconds of processor time the whole process has used (read without making a process object, so inside the measured frames too).</summary>
    public static double ProcessSeconds() => Environment.CpuUsage.TotalTime.TotalSeconds;

    /// <summary>Seconds of processor time the calling thread has used, or NaN where the system does not say.</summary>
    public static double ThreadSeconds()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        try { return clock_gettime_native(ThreadCpuClock, out var t) == 0 ? t.seconds + t.nanoseconds * 1e-9 : double.NaN; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return double.NaN; }
    }
}
