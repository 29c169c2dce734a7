using System.Globalization;

namespace Korvane.Desktop.Soak;

/// <summary>What a soak measures at one moment: memory, allocation, what the scene holds, and the frame times since the last sample.</summary>
internal readonly record struct SoakSample(
    double Minute, string Scene, long ManagedBytes, long AllocatedBytes, int Nodes, int Components, int Voices, int Particles,
    double FrameP50Ms, double FrameP99Ms, double FrameMaxMs, int Missions, int Exceptions)
{
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"  minute {Minute,5:F1}  {Scene,-8} managed {ManagedBytes / 1048576.0,6:F1} MB  allocated {AllocatedBytes / 1048576.0,7:F1} MB/min  " +
        $"nodes {Nodes,5}  components {Components,5}  voices {Voices,3}  particles {Particles,5}  " +
        $"frame p50 {FrameP50Ms:F2} p99 {FrameP99Ms:F2} max {FrameMaxMs:F1} ms  missions {Missions}  errors {Exceptions}");

    /// <summary>A menu checkpoint's line: only what is compared between visits.</summary>
    public string DescribeCheckpoint() => string.Create(CultureInfo.InvariantCulture,
        $"  minute {Minute,5:F1}  managed {ManagedBytes / 1048576.0,6:F2} MB  nodes {Nodes,5}  components {Components,5}  voices {Voices,3}  particles {Particles,5}  missions {Missions}");
}
