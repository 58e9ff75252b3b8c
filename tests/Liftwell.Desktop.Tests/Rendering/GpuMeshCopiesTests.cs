using Liftwell.Desktop.Rendering.Meshes;

namespace Liftwell.Desktop.Tests.Rendering;

/// <summary>How many copies of a mesh one GPU buffer holds, with every index inside 16 bits.</summary>
public class GpuMeshCopiesTests
{
    [Theory]
    [InlineData(24, 256, GpuMesh.MaxCopies)] // a box: a full draw's worth
    [InlineData(24, 10, 10)]        // fewer when fewer are asked for
    [InlineData(300, 256, 218)]     // 218 · 300 vertices still fit in 16-bit indices
    [InlineData(40000, 256, 1)]
    [InlineData(65536, 256, 1)]     // exactly the index range
    [InlineData(0, 256, GpuMesh.MaxCopies)]
    public void Copies_fill_the_buffer_as_far_as_16_bit_indices_reach(int vertices, int requested, int expected) =>
        Assert.Equal(expected, GpuMesh.CopiesFor("test", vertices, requested));

    [Fact]
    public void A_mesh_too_big_for_16_bit_indices_is_refused_by_name()
    {
        var e = Assert.Throws<MeshLoadException>(() => GpuMesh.CopiesFor("statue", 65537, 256));
        Assert.Contains("statue", e.Message);
        Assert.Contains("65537", e.Message);
    }
}
