/*
 * Checks the dumbbells of a bench from the start of a workout to its end, and the BoneAttacher
 * that moves them. The machine's Begin callback makes SimulatorEquipment give each attacher a hand
 * of the client's current body and enable it; from then on the attacher copies the bone's pose as
 * frames pass. Complete disables the attachers and restores the local places the pieces had
 * before. The last tests use an attacher alone, with its rotation option and with a lost bone.
 */
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Clients;

/// <summary>Hand-held equipment follows the client's hands during a workout and goes back afterwards.</summary>
public class SimulatorEquipmentTests
{
    private readonly ClientsLevel level = new();

    /// <summary>
    /// Builds a bench that asks for protein after 1 s of work, with both dumbbells as its children,
    /// so their resting places are local to the bench.
    /// </summary>
    private (Simulator sim, SimulatorEquipment equipment, Transform left, Transform right, BoneAttacher leftAttacher, BoneAttacher rightAttacher) Bench()
    {
        var sim = level.Machine("Dumbbell bench", new Vector3(0, 0, 6), FreightType.Protein, 1f, 3,
            (FreightDestination.GrowMass, level.BodyTemplate("Strong body")));
        var left = level.World.CreateObject("Left dumbbell", sim.Transform);
        left.Transform.LocalPosition = new Vector3(-0.6f, 0.8f, 0.3f);
        // Only the left piece is turned, so the test covers the return of a set rotation as well
        // as that of the default one.
        left.Transform.LocalRotation = Rotations.Yaw(30f);
        var right = level.World.CreateObject("Right dumbbell", sim.Transform);
        right.Transform.LocalPosition = new Vector3(0.6f, 0.8f, 0.3f);
        // Both attachers start disabled, so the pieces rest on the bench until a workout begins.
        var leftAttacher = left.AddComponent<BoneAttacher>(a => a.Enabled = false);
        var rightAttacher = right.AddComponent<BoneAttacher>(a => a.Enabled = false);
        var equipment = sim.GameObject.AddComponent<SimulatorEquipment>(e =>
        {
            e.leftHandEquip = left.Transform;
            e.rightHandEquip = right.Transform;
            e.leftAttacher = leftAttacher;
            e.rightAttacher = rightAttacher;
        });
        // Without these two links the equipment would hear nothing of the workout, since the
        // machine reaches it only through its callback lists.
        sim.Begin.Add(equipment.OnWorkOutBegin);
        sim.Complete.Add(equipment.OnWorkOutStop);
        return (sim, equipment, left.Transform, right.Transform, leftAttacher, rightAttacher);
    }

    [Fact]
    public void The_equipment_follows_the_hands_during_the_workout_and_is_back_in_place_after_it()
    {
        var (sim, _, left, right, leftAttacher, rightAttacher) = Bench();
        var boy = level.SpawnClient(level.ClientTemplate("Boy", FreightDestination.GrowMass), Vector3.Zero, Vector3.Zero, walk: false);
        level.Step();
        level.Carry(boy);
        // Kept from before the workout, because a finished workout puts the client into another
        // body and boy.Body would then give different hands.
        var body = boy.Body;

        Assert.True(sim.PutFreight(boy.Client));
        Assert.True(leftAttacher.Enabled);
        Assert.Same(body.LeftHand, leftAttacher.Bone);
        Assert.Same(body.RightHand, rightAttacher.Bone);

        // The hands swing far off; the dumbbells stay in them.
        body.LeftHand!.Position = new Vector3(7, 3, -2);
        body.LeftHand.Rotation = Rotations.Yaw(90f);
        level.Step();
        Assert.Equal(new Vector3(7, 3, -2), left.Position);
        // The dot product of two unit quaternions is close to 1 when they stand for the same
        // rotation, which leaves room for rounding.
        Assert.True(Quaternion.Dot(Rotations.Yaw(90f), left.Rotation) > 0.9999f);
        Assert.Equal(body.RightHand!.Position, right.Position);

        // The work time of 1 s is 60 frames, so 70 leaves a small margin.
        level.StepUntil(() => sim.RequiredFreight == FreightType.Protein, 70, "the bench asks for protein");
        Assert.True(sim.PutFreight(level.Item(FreightType.Protein)));
        level.Step();

        Assert.False(leftAttacher.Enabled);
        Assert.False(rightAttacher.Enabled);
        // Compared in local space, as the resting place is relative to the bench.
        Assert.Equal(new Vector3(-0.6f, 0.8f, 0.3f), left.LocalPosition);
        Assert.True(Quaternion.Dot(Rotations.Yaw(30f), left.LocalRotation) > 0.9999f);
        Assert.Equal(new Vector3(0.6f, 0.8f, 0.3f), right.LocalPosition);
        Assert.Equal(Quaternion.Identity, right.LocalRotation);
        // The attacher keeps its old bone after the workout. Being disabled is what stops it from
        // following, so its bone cannot be used to tell whether it is active.
        Assert.Same(body.LeftHand, leftAttacher.Bone);

        // The old body is gone; the dumbbells no longer move.
        level.Step(5);
        Assert.Equal(new Vector3(-0.6f, 0.8f, 0.3f), left.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bone_attacher_follows_its_bone_with_or_without_its_rotation(bool syncRotation)
    {
        var bone = level.World.CreateObject("Bone");
        bone.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), Rotations.Yaw(45f));
        var piece = level.World.CreateObject("Piece");
        var attacher = piece.AddComponent<BoneAttacher>(a => { a.Bone = bone.Transform; a.SyncRotation = syncRotation; });

        // Places the piece at once, before any frame has been stepped.
        attacher.ForceUpdate();

        Assert.Equal(new Vector3(1, 2, 3), piece.Transform.Position);
        // Without rotation sync the piece keeps the identity rotation it was created with,
        // although the bone is turned by 45 degrees.
        var expected = syncRotation ? Rotations.Yaw(45f) : Quaternion.Identity;
        Assert.True(Quaternion.Dot(expected, piece.Transform.Rotation) > 0.9999f);

        // This time only a frame is stepped, so the enabled attacher has to follow on its own.
        bone.Transform.Position = new Vector3(-5, 0, 1);
        level.Step();
        Assert.Equal(new Vector3(-5, 0, 1), piece.Transform.Position);
    }

    [Fact]
    public void A_bone_attacher_whose_bone_is_gone_or_missing_stays_where_it_is()
    {
        var bone = level.World.CreateObject("Bone");
        bone.Transform.Position = new Vector3(1, 1, 1);
        var piece = level.World.CreateObject("Piece");
        piece.Transform.Position = new Vector3(4, 0, 4);
        var attacher = piece.AddComponent<BoneAttacher>(a => a.Bone = bone.Transform);
        // The attacher is left enabled and still refers to the destroyed bone, so the following
        // steps run it in that state.
        level.World.Destroy(bone);
        level.Step();
        // Sets a known place again, so the final check does not depend on what the step before
        // did.
        piece.Transform.Position = new Vector3(4, 0, 4);

        level.Step(3);
        // The second case is no bone at all: even a forced update must leave the piece alone and
        // log no error.
        attacher.Bone = null;
        attacher.ForceUpdate();

        Assert.Equal(new Vector3(4, 0, 4), piece.Transform.Position);
        Assert.Equal(0, level.World.Log.ErrorCount);
    }
}
