using System.Numerics;
using Liftwell.Desktop.Platform;
using Liftwell.Desktop.Rendering.Text;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;
using RayColor = Raylib_cs.Color;

namespace Liftwell.Desktop.Diagnostics;

/// <summary>A corner readout of frame time and scene counts, written through a reused buffer.</summary>
public sealed class FrameInfoOverlay : IFrameOverlay
{
    private readonly TextBuffer buffer = new();

    /// <summary>Frame time to show (the host's own measure when not set by the caller).</summary>
    public double LastFrameMs { get; set; } = -1;

    public void DrawOverlay(World world, WindowHost host)
    {
        var stats = host.Scene.LastStats;
        double ms = LastFrameMs >= 0 ? LastFrameMs : host.FrameTime * 1000.0;
        buffer.Clear().Append(ms, "0.0").Append(" ms   ").Append(stats.Instances).Append(" shapes   ")
            .Append(host.Scene.LastDrawCalls).Append(" draws   ").Append(host.Scene.LastTriangles).Append(" triangles");
        var size = host.ScreenSize;
        host.Text.Draw(buffer.Memory, null, new Vector2(size.X - 12, size.Y - 10), new Vector2(1, 1),
            new TextStyle(16, new RayColor(60, 40, 30, 230), TextAlignment.Right, Effect: TextEffect.None));
    }
}
