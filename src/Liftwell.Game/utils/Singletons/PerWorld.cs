using System.Runtime.CompilerServices;
using Liftwell.Engine.Scene;

/// <summary>
/// One value per world, reached through the world itself: nothing is shared between worlds, and a world's
/// entry goes away with the world. Safe when several worlds run on different threads at once.
/// </summary>
internal sealed class PerWorld<TValue> where TValue : class
{
    private readonly ConditionalWeakTable<World, Box> slots = new();

    public TValue? Get(World world) => slots.TryGetValue(world, out var box) ? box.Value : null;

    public void Set(World world, TValue? value) => slots.GetOrCreateValue(world).Value = value;

    private sealed class Box
    {
        public TValue? Value;
    }
}
