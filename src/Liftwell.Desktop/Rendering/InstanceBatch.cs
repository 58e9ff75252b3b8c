using System.Numerics;
using Liftwell.Engine.Rendering;

namespace Liftwell.Desktop.Rendering;

/// <summary>
/// The instances of one mesh kind for one frame, in a reused array that only grows: filling and drawing a
/// batch allocates nothing in steady play. It starts with room for one draw's worth, so clients walking
/// into view do not grow it step by step while the game is being played.
/// </summary>
public sealed class InstanceBatch
{
    private Matrix4x4[] instances;

    public InstanceBatch(int initialCapacity = InstancedShader.MaxInstancesPerDraw) => instances = new Matrix4x4[Math.Max(initialCapacity, 1)];

    public int Count { get; private set; }

    public ReadOnlySpan<Matrix4x4> Instances => instances.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 world, Color color)
    {
        if (Count == instances.Length) Array.Resize(ref instances, instances.Length * 2);
        instances[Count++] = InstancePacking.Pack(world, color);
    }
}
