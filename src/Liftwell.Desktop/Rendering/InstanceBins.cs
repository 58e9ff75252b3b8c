using System.Numerics;
using Liftwell.Engine.Rendering;

namespace Liftwell.Desktop.Rendering;

/// <summary>
/// One frame's instances sorted into bins (a mesh kind drawn opaque, one drawn see-through, the blob
/// shadows), all held in one reused array: instances are added in any order with their bin, then
/// <see cref="Sort"/> lays them out bin after bin. Room is kept for the whole frame, not bin by bin, so a
/// crowd of one kind walking into view needs no more than what the scene already reserved
/// (<see cref="Reserve"/>). Growing doubles, so a scene that keeps growing grows it ever more rarely.
/// </summary>
public sealed class InstanceBins
{
    private readonly int[] counts, starts, next;
    private Matrix4x4[] added, sorted;
    private int[] binOfAdded;

    public InstanceBins(int binCount, int initialCapacity)
    {
        counts = new int[binCount];
        starts = new int[binCount];
        next = new int[binCount];
        int capacity = Math.Max(initialCapacity, 1);
        added = new Matrix4x4[capacity];
        sorted = new Matrix4x4[capacity];
        binOfAdded = new int[capacity];
    }

    public int BinCount => counts.Length;

    /// <summary>Instances the bins hold without growing.</summary>
    public int Capacity => added.Length;

    /// <summary>Instances added this frame, over all bins.</summary>
    public int Total { get; private set; }

    public void Clear()
    {
        Total = 0;
        Array.Clear(counts);
        Array.Clear(starts);
    }

    /// <summary>Makes room for <paramref name="instances"/> in all, doubling the capacity until it fits; keeps what was added.</summary>
    public void Reserve(int instances)
    {
        if (instances <= added.Length) return;
        int capacity = added.Length;
        while (capacity < instances) capacity = capacity > int.MaxValue / 2 ? instances : capacity * 2;
        Array.Resize(ref added, capacity);
        Array.Resize(ref binOfAdded, capacity);
        sorted = new Matrix4x4[capacity];
    }

    public void Add(int bin, in Matrix4x4 world, Color color)
    {
        if (Total == added.Length) Reserve(Total + 1);
        added[Total] = InstancePacking.Pack(world, color);
        binOfAdded[Total] = bin;
        counts[bin]++;
        Total++;
    }

    /// <summary>Lays the instances added out bin after bin, each bin in the order its instances came.</summary>
    public void Sort()
    {
        int start = 0;
        for (int b = 0; b < counts.Length; b++)
        {
            starts[b] = start;
            next[b] = start;
            start += counts[b];
        }
        for (int i = 0; i < Total; i++) sorted[next[binOfAdded[i]]++] = added[i];
    }

    public int Count(int bin) => counts[bin];

    /// <summary>The instances of one bin, as of the last <see cref="Sort"/>.</summary>
    public ReadOnlySpan<Matrix4x4> Instances(int bin) => sorted.AsSpan(starts[bin], counts[bin]);
}
