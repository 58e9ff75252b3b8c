using System.Numerics;

namespace Liftwell.Desktop.Rendering;

/// <summary>
/// The instances of one mesh kind (or of the blob shadows) for one frame: one bin of the frame's
/// <see cref="InstanceBins"/>, read after the collector has sorted them.
/// </summary>
public sealed class InstanceBatch
{
    private readonly InstanceBins bins;
    private readonly int bin;

    public InstanceBatch(InstanceBins bins, int bin)
    {
        if ((uint)bin >= (uint)bins.BinCount) throw new ArgumentOutOfRangeException(nameof(bin), bin, $"The bins are 0..{bins.BinCount - 1}.");
        this.bins = bins;
        this.bin = bin;
    }

    public int Count => bins.Count(bin);

    public ReadOnlySpan<Matrix4x4> Instances => bins.Instances(bin);
}
