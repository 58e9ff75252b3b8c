/*
 * Checks an entrance door whose two leaves turn open when it is touched and close again a short
 * time after the last touch, and the opener that touches it through a ray. The first tests call
 * Hit directly and step the world in frames of 1/60 second, so half a second of turning is 30
 * frames and the 0.3 seconds until closing are 18. The later ones place an opener in front of the
 * door and let its ray do the touching. IsOpen tells whether the door is held open, not where the
 * leaves stand, so the poses are checked separately.
 */
using AI;
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Clients;

/// <summary>The entrance door: opening and closing timing, touches while open or closing, and the opener's ray.</summary>
public class SpawningDoorTests
{
    private const float Frame = 1f / 60;
    private readonly World world = new();
    private readonly Door door;
    private readonly Transform right, left;

    public SpawningDoorTests()
    {
        var go = world.CreateObject("Entrance door");
        go.Layer = world.Physics.Layers.NameToLayer(DoorOpener.DoorsLayerName);
        go.Transform.Position = new Vector3(0, 0, 0.8f);
        // Centred at z 0.8 and 0.4 deep, the collider has its near face at z 0.6, the distance the
        // opener tests count from.
        go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.IsStatic = true; c.Size = new Vector3(3, 2, 0.4f); c.Center = new Vector3(0, 1, 0); });
        right = world.CreateObject("Right leaf", go.Transform).Transform;
        right.LocalPosition = new Vector3(1.5f, 0, 0);
        left = world.CreateObject("Left leaf", go.Transform).Transform;
        left.LocalPosition = new Vector3(-1.5f, 0, 0);
        // The left leaf starts turned by 180 degrees and tilted by 10, so the tests can tell
        // turning to a yaw of 90 from turning by 90, and can see whether the tilt survives.
        left.LocalRotation = Rotations.FromEulerDegrees(10, 180, 0);
        var r = right;
        var l = left;
        door = go.AddComponent<Door>(d => { d.rightPart = r; d.leftPart = l; });
    }

    /// <summary>
    /// Compares whole rotations, so a lost tilt counts as a difference just like a wrong yaw.
    /// </summary>
    private static float AngleTo(Transform leaf, float x, float yaw, float z) =>
        Rotations.Angle(leaf.LocalRotation, Rotations.FromEulerDegrees(x, yaw, z));

    private bool IsOpenPose => AngleTo(right, 0, 90, 0) < 0.1f && AngleTo(left, 10, 90, 0) < 0.1f;
    private bool IsClosedPose => AngleTo(right, 0, 0, 0) < 0.1f && AngleTo(left, 10, 180, 0) < 0.1f;

    /// <summary>Touches the door every frame for <paramref name="frames"/> frames, as a character standing in the doorway does.</summary>
    private void HoldOpen(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The touch comes before the step, so each of these frames already runs with the door
            // touched.
            door.Hit();
            world.Step(Frame);
        }
    }

    [Fact]
    public void Both_leaves_turn_to_a_local_yaw_of_90_in_half_a_second_and_back_0_3_seconds_after_the_last_touch()
    {
        world.Step(Frame);
        // 25 frames are about 0.42 seconds: the door counts as open from the first touch, but the
        // leaves are still turning. The 6 more make 31 frames, just past the half second.
        HoldOpen(25);
        Assert.True(door.IsOpen);
        Assert.False(IsOpenPose);
        HoldOpen(6);
        Assert.True(IsOpenPose); // the left leaf keeps its tilt and turns to the same yaw as the right one

        door.Hit();
        // Stays at -1 until the door closes, which also ends the loop. If it never closes, -1
        // fails the range check below.
        int closedAfter = -1;
        for (int i = 1; i <= 60 && closedAfter < 0; i++)
        {
            world.Step(Frame);
            if (i == 17) Assert.True(door.IsOpen);
            if (!door.IsOpen) closedAfter = i;
        }
        Assert.InRange(closedAfter, 18, 19);
        // The door counts as closed as soon as the leaves begin to turn back, so they still stand
        // open here and need another half second.
        Assert.True(IsOpenPose);
        world.Step(Frame, 25);
        Assert.False(IsClosedPose);
        world.Step(Frame, 6);
        Assert.True(IsClosedPose);
    }

    /// <summary>
    /// At these times a single-precision clock is too coarse: its steps are about 0.06 seconds
    /// after a week and 2 seconds after a year. The 0.3 seconds must therefore be measured in a way
    /// that does not lose such small differences.
    /// </summary>
    [Theory]
    [InlineData(7 * 24 * 3600.0)]    // a week of play
    [InlineData(365 * 24 * 3600.0)]  // a year
    public void Long_into_a_game_the_door_still_closes_0_3_seconds_after_the_last_touch(double playedSeconds)
    {
        world.Step((float)playedSeconds);
        // Makes sure the one huge step really moved the clock; if it had been cut short, the test
        // would prove nothing about long games.
        Assert.True(world.Time.Time >= playedSeconds * 0.99, $"game time {world.Time.Time}");
        HoldOpen(40);

        door.Hit();
        int closedAfter = -1;
        for (int i = 1; i <= 60 && closedAfter < 0; i++)
        {
            world.Step(Frame);
            if (!door.IsOpen) closedAfter = i;
        }
        Assert.InRange(closedAfter, 18, 19);
    }

    /// <summary>
    /// One touch holds the door for 18 frames while opening takes 30, so the leaves turn back
    /// before they arrive. 60 frames cover both the hold and the way back.
    /// </summary>
    [Fact]
    public void A_single_touch_closes_the_door_before_it_is_fully_open()
    {
        world.Step(Frame);
        door.Hit();
        world.Step(Frame, 60);
        Assert.False(door.IsOpen);
        Assert.True(IsClosedPose);
    }

    [Fact]
    public void Touches_every_frame_keep_the_door_open_without_restarting_the_leaves()
    {
        world.Step(Frame);
        HoldOpen(31);
        Assert.True(IsOpenPose); // the tween ran its half second although touched every frame

        for (int i = 0; i < 120; i++)
        {
            HoldOpen(1);
            Assert.True(door.IsOpen);
        }
        Assert.True(IsOpenPose);
        // 20 frames without a touch are just over the 18 of the closing delay, so the long hold
        // has not lengthened it.
        world.Step(Frame, 20);
        Assert.False(door.IsOpen);
    }

    [Fact]
    public void A_touch_while_closing_opens_the_door_again_from_where_the_leaves_stand()
    {
        world.Step(Frame);
        HoldOpen(31);
        for (int i = 0; i < 60 && door.IsOpen; i++) world.Step(Frame);
        Assert.False(door.IsOpen);
        // 12 of the 30 closing frames put the leaf somewhere between its two ends, which the range
        // check confirms before the new touch.
        world.Step(Frame, 12);
        float midway = AngleTo(right, 0, 90, 0);
        Assert.InRange(midway, 10f, 80f);

        door.Hit();
        world.Step(Frame);

        float after = AngleTo(right, 0, 90, 0);
        // After one frame the leaf must be nearer to open, but by less than 15 degrees: it goes on
        // from where it stood and does not jump to either end.
        Assert.True(after < midway && after > midway - 15f, $"the leaf turns on from {midway} degrees, now {after}");
        Assert.True(door.IsOpen);
        HoldOpen(31);
        Assert.True(IsOpenPose);
    }

    [Theory]
    [InlineData(0.2f, 0f, true, true)]    // the door's face is 0.8 ahead at chest height
    [InlineData(0.2f, 0f, false, false)]  // the same object on the default layer
    [InlineData(-0.5f, 0f, true, false)]  // 1.1 ahead: beyond the ray
    [InlineData(0.2f, 180f, true, false)] // walking away from it
    public void An_opener_opens_the_door_its_short_forward_ray_hits_on_the_Doors_layer(float z, float yaw, bool doorsLayer, bool opens)
    {
        // The door stays where it is and changes only its layer, so a difference in the result
        // comes from the layer alone.
        if (!doorsLayer) door.GameObject.Layer = LayerTable.Default;
        var walker = world.CreateObject("Walker");
        walker.Transform.Position = new Vector3(0, 0, z);
        walker.Transform.Rotation = Rotations.Yaw(yaw);
        walker.AddComponent<DoorOpener>();

        world.Step(Frame, 2);

        Assert.Equal(opens, door.IsOpen);
    }

    public static TheoryData<string> ChangesBeforeAStandingOpener => new()
    {
        "nothing: it keeps the door open", "the door switched off", "the door moved away", "the door switched on in front of it", "the opener turned away",
    };

    // An opener that stands still keeps the answer of its last ray; whatever changes that answer must
    // still reach it: the door held open while it stands there, and let go once the ray would miss.
    [Theory]
    [MemberData(nameof(ChangesBeforeAStandingOpener))]
    public void An_opener_standing_still_holds_the_door_until_its_ray_would_answer_otherwise(string change)
    {
        var walker = world.CreateObject("Walker");
        walker.Transform.Position = new Vector3(0, 0, 0.2f);
        walker.AddComponent<DoorOpener>();
        bool startsOff = change == "the door switched on in front of it";
        // Switched off before the first step, so the opener's first ray finds nothing and that is
        // the answer it would keep.
        if (startsOff) door.GameObject.SetActive(false);
        world.Step(Frame, 30);
        Assert.Equal(!startsOff, door.IsOpen);

        // The "nothing" case has no branch here and changes nothing, which makes it the control
        // for the others.
        switch (change)
        {
            case "the door switched off": door.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "the door moved away": door.Transform.Position = new Vector3(0, 0, 5f); break;
            case "the door switched on in front of it": door.GameObject.SetActive(true); break;
            case "the opener turned away": walker.Transform.Rotation = Rotations.Yaw(180); break;
        }
        world.Step(Frame, 60); // a second: far longer than the door stays open after its last touch

        bool heldOpen = change is "nothing: it keeps the door open" or "the door switched on in front of it";
        Assert.Equal(heldOpen, door.IsOpen);
    }

    [Fact]
    public void A_ray_hitting_a_doors_layer_object_without_a_door_does_nothing()
    {
        var pane = world.CreateObject("Glass pane");
        pane.Layer = world.Physics.Layers.NameToLayer(DoorOpener.DoorsLayerName);
        pane.Transform.Position = new Vector3(5, 0, 0.5f);
        // A solid pane on the Doors layer, 0.4 in front of the walker but without a Door
        // component. The ray hits it, and the opener must cope with finding no door there without
        // logging an error.
        pane.AddComponent<BoxCollider>(c => { c.IsStatic = true; c.Size = new Vector3(1, 2, 0.2f); c.Center = new Vector3(0, 1, 0); });
        var walker = world.CreateObject("Walker");
        walker.Transform.Position = new Vector3(5, 0, 0);
        walker.AddComponent<DoorOpener>();

        world.Step(Frame, 3);

        // The entrance door stands 5 units to the side, so it must not react to this walker.
        Assert.False(door.IsOpen);
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
