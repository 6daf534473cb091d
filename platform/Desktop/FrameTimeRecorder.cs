using System.Diagnostics;
using System.Globalization;

namespace Platform.Desktop;

/// <summary>
/// Measures the window's frame times for benchmarks: the wall time from one frame's end to the next (the
/// whole loop, presenting included), and the bytes the main thread allocated in that time. Installed when
/// the environment variable <see cref="EnvironmentVariable"/> is set; the first <see cref="WarmUpFrames"/>
/// frames (shader builds, first uploads, compilation) are left out, and the summary is printed when the
/// runtime shuts down.
/// </summary>
public sealed class FrameTimeRecorder : IEndOfFrameModule, IShutdownModule
{
    public const string EnvironmentVariable = "AGENCY_FRAME_TIMES";
    public const int WarmUpFrames = 60;

    private readonly List<double> _milliseconds = new(4096);
    private long _last;
    private long _lastAllocated;
    private long _allocated;
    private int _allocatingFrames;
    private int _frames;

    public int Order => int.MaxValue;

    public void Attach(Runtime runtime)
    {
    }

    /// <summary>Adds the recorder to <paramref name="runtime"/> when the environment asks for it.</summary>
    public static void InstallIfAsked(Runtime runtime)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable))) return;
        runtime.AddModule(new FrameTimeRecorder());
    }

    public void EndOfFrame()
    {
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (_frames++ > WarmUpFrames && _milliseconds.Count < _milliseconds.Capacity)
        {
            _milliseconds.Add((now - _last) * 1000.0 / Stopwatch.Frequency);
            _allocated += allocated - _lastAllocated;
            if (allocated != _lastAllocated) _allocatingFrames++;
        }
        _last = now;
        _lastAllocated = allocated;
    }

    public void Shutdown()
    {
        if (_milliseconds.Count == 0)
        {
            Console.WriteLine("Frame time: too few frames (the first " + WarmUpFrames.ToString(CultureInfo.InvariantCulture) + " are warm-up)");
            return;
        }
        Console.WriteLine(Summary(_milliseconds));
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine("Allocated: " + _allocated.ToString(ci) + " B in " + _allocatingFrames.ToString(ci) + " of the "
            + _milliseconds.Count.ToString(ci) + " frames");
    }

    /// <summary>"Frame time: median M ms, mean A ms, 95th percentile P ms over N frames" (invariant numbers).</summary>
    public static string Summary(List<double> milliseconds)
    {
        var sorted = milliseconds.ToArray();
        Array.Sort(sorted);
        double mean = 0;
        foreach (var m in sorted) mean += m;
        mean /= sorted.Length;
        double median = sorted[sorted.Length / 2];
        double p95 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))];
        var ci = CultureInfo.InvariantCulture;
        return "Frame time: median " + median.ToString("F2", ci) + " ms, mean " + mean.ToString("F2", ci) + " ms, 95th percentile "
            + p95.ToString("F2", ci) + " ms over " + sorted.Length.ToString(ci) + " frames";
    }
}
