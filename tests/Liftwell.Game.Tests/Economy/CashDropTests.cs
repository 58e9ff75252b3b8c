/*
 * Checks how cash is thrown out: the drop service takes notes from a pool, starts them on the
 * floor below the given point and lets them hop to random places on a ring. While hopping, a note
 * is on the plain item layer; on landing it moves to the collectable layer, which the tests use as
 * the sign that it is down. The ring's inner and outer radius come from the cash settings, tuned
 * before the service is used. The last test drives the same drop through a key press.
 */
using Liftwell.Engine.Input;
using Liftwell.Game.Tests.Support;
using TEMP;

namespace Liftwell.Game.Tests.Economy;

public sealed class CashDropTests
{
    /// <summary>
    /// Height is left out, because ring distances are measured along the floor.
    /// </summary>
    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void The_pool_starts_with_64_stored_notes()
    {
        var level = new EconomyLevel();
        Assert.Equal(64, level.Pool.Capacity);
        Assert.Equal(64, level.Pool.InactiveCount);
        Assert.Empty(level.NotesOut());
    }

    [Theory]
    [InlineData(0.5f, 1.5f)]
    [InlineData(0.8f, 1.8f)]
    [InlineData(1.2f, 1.2f)] // one circle
    public void Thrown_notes_land_on_the_floor_on_a_ring_around_the_centre(float min, float max)
    {
        var level = new EconomyLevel(tune: l => { l.CashSettings.DropMinDistance = min; l.CashSettings.DropMaxDistance = max; });
        var from = new Vector3(3f, 2.5f, -4f); // a machine's position, above the floor
        // 40 notes fit in the stock of 64, so no new ones have to be made here.
        level.Drops.Drop(from, 40);

        var notes = level.NotesOut();
        Assert.Equal(40, notes.Count);
        Assert.All(notes, n => Assert.Equal(level.LayerOf("Item"), n.GameObject.Layer)); // hopping: not collectable
        Assert.All(notes, n => Assert.Equal(new Vector3(3f, 0f, -4f), n.Position)); // from the centre on the floor

        level.Step(25); // 0.3 s of hop and then some
        var centre = new Vector3(3f, 0f, -4f);
        var angles = new List<float>();
        foreach (var n in notes)
        {
            Assert.Equal(level.LayerOf("ItemCollectable"), n.GameObject.Layer);
            Assert.Equal(0f, n.Position.Y, 4);
            // With equal minimum and maximum the ring shrinks to one circle, so the margin is
            // needed for rounding.
            Assert.InRange(FlatDistance(n.Position, centre), min - 1e-3f, max + 1e-3f);
            angles.Add(MathF.Atan2(n.Position.Z - centre.Z, n.Position.X - centre.X));
        }
        // Spread all round, not along one direction.
        Assert.Contains(angles, a => a > MathF.PI / 2);
        // Together the three checks want notes in both left quadrants and in the right half. With
        // evenly random angles, 40 notes miss a given quadrant about once in 100,000 runs.
        Assert.Contains(angles, a => a < -MathF.PI / 2);
        Assert.Contains(angles, a => MathF.Abs(a) < MathF.PI / 2);
    }

    [Fact]
    public void A_note_hops_and_lands_after_three_tenths_of_a_second()
    {
        var level = new EconomyLevel();
        level.Drops.Drop(Vector3.Zero, 1);
        var note = Assert.Single(level.NotesOut());

        float highest = 0f;
        int frames = level.StepUntil(() =>
        {
            // The height is taken before the landing test, frame by frame. The true peak can fall
            // between two frames, hence the range from 0.9.
            highest = MathF.Max(highest, note.Position.Y);
            return note.GameObject.Layer == level.LayerOf("ItemCollectable");
        }, 60, "the note lands");

        Assert.InRange(frames, 18, 19); // 0.3 s at 60 frames a second
        Assert.InRange(highest, 0.9f, 1.0f); // jump power 1
    }

    [Fact]
    public void A_drop_larger_than_the_stock_makes_the_missing_notes_and_all_of_them_land()
    {
        var level = new EconomyLevel();
        level.Drops.Drop(Vector3.Zero, 100);
        // The 64 stored notes go out first and 36 more are made, which raises the capacity for
        // good rather than refusing part of the drop.
        Assert.Equal(100, level.Pool.Capacity);
        Assert.Equal(0, level.Pool.InactiveCount);

        level.Step(20);
        var notes = level.NotesOut();
        Assert.Equal(100, notes.Count);
        Assert.All(notes, n => Assert.Equal(level.LayerOf("ItemCollectable"), n.GameObject.Layer));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_drop_of_no_notes_throws_nothing(int count)
    {
        var level = new EconomyLevel();
        // Zero and negative counts are accepted quietly: no exception, and the stock stays
        // untouched.
        level.Drops.Drop(Vector3.Zero, count);
        Assert.Empty(level.NotesOut());
        Assert.Equal(64, level.Pool.InactiveCount);
    }

    [Fact]
    public void The_drop_service_reads_its_ring_from_the_settings()
    {
        // Both values differ from the 0.5 to 1.5 ring that an untuned level throws on, so a
        // service that ignored the settings would be noticed.
        var level = new EconomyLevel(tune: l => { l.CashSettings.DropMinDistance = 0.8f; l.CashSettings.DropMaxDistance = 1.8f; });
        Assert.Equal(0.8f, level.Drops.minDistance);
        Assert.Equal(1.8f, level.Drops.maxDistance);
        Assert.Same(level.Drops, level.Drops); // one per scene
    }

    [Fact]
    public void The_key_A_drops_15_notes_at_the_aid_once_per_press()
    {
        var level = new EconomyLevel();
        var aid = level.World.CreateObject("Cash aid");
        aid.Transform.Position = new Vector3(5f, 1f, 5f);
        aid.AddComponent<DropCashTest>();

        level.World.Input.SetKey(Key.A, true);
        level.Step();
        Assert.Equal(15, level.NotesOut().Count);
        level.Step(5); // held, not pressed again
        Assert.Equal(15, level.NotesOut().Count);
        level.World.Input.SetKey(Key.A, false);
        // The release needs a frame of its own, so that the key is seen as up before it goes down
        // again.
        level.Step();
        level.World.Input.SetKey(Key.A, true);
        level.Step();
        Assert.Equal(30, level.NotesOut().Count);
        // The second batch has just been thrown and needs about 18 frames to land before its
        // distances mean anything.
        level.Step(20);
        Assert.All(level.NotesOut(), n => Assert.InRange(FlatDistance(n.Position, new Vector3(5f, 0f, 5f)), 0.5f - 1e-3f, 1.5f + 1e-3f));
    }
}
