using System.Numerics;

namespace Liftwell.Engine.Navigation;

/// <summary>
/// The corners of recent plans, keyed by their exact start and goal points. Characters often set out from
/// the very same spot for the very same place (a machine's exit spot to the door), and a plan is a fixed
/// function of its two points and the floor, so a kept plan is that plan, smoothing and all. Plans of up
/// to <see cref="MaxCorners"/> corners are kept, one to a slot of a small table, the newest winning a slot.
/// Nothing is allocated after construction. Emptied by every bake.
/// </summary>
internal sealed class PlanCache
{
    public const int MaxCorners = 16;
    private const int Slots = 512;
    private const int SlotShift = 64 - 9;

    private readonly ulong[] starts = new ulong[Slots];
    private readonly ulong[] goals = new ulong[Slots];
    private readonly bool[] used = new bool[Slots];
    private readonly bool[] partials = new bool[Slots];
    private readonly int[] counts = new int[Slots];
    private readonly Vector3[] corners = new Vector3[Slots * MaxCorners];

    // The bits themselves: 0 and -0 are different points to the corners they end in.
    private static ulong Bits(Vector2 p) =>
        ((ulong)(uint)BitConverter.SingleToInt32Bits(p.X) << 32) | (uint)BitConverter.SingleToInt32Bits(p.Y);

    private static int SlotOf(ulong start, ulong goal) =>
        (int)(((start * 0x9E3779B97F4A7C15UL) ^ (goal * 0xC2B2AE3D27D4EB4FUL)) >> SlotShift);

    /// <summary>Appends the kept plan from <paramref name="start"/> to <paramref name="goal"/> to <paramref name="into"/>, if there is one.</summary>
    public bool TryGet(Vector2 start, Vector2 goal, List<Vector3> into, out bool partial)
    {
        ulong s = Bits(start), g = Bits(goal);
        int slot = SlotOf(s, g);
        partial = false;
        if (!used[slot] || starts[slot] != s || goals[slot] != g) return false;
        int offset = slot * MaxCorners;
        for (int i = 0; i < counts[slot]; i++) into.Add(corners[offset + i]);
        partial = partials[slot];
        return true;
    }

    /// <summary>Keeps the corners <paramref name="plan"/> holds from index <paramref name="first"/> on as the plan between the two points.</summary>
    public void Store(Vector2 start, Vector2 goal, List<Vector3> plan, int first, bool partial)
    {
        int count = plan.Count - first;
        if (count <= 0 || count > MaxCorners) return;
        ulong s = Bits(start), g = Bits(goal);
        int slot = SlotOf(s, g);
        starts[slot] = s;
        goals[slot] = g;
        partials[slot] = partial;
        counts[slot] = count;
        int offset = slot * MaxCorners;
        for (int i = 0; i < count; i++) corners[offset + i] = plan[first + i];
        used[slot] = true;
    }

    public void Clear() => Array.Clear(used);
}
