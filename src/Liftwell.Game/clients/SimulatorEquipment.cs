/// <summary>
/// Makes a machine's hand-held equipment (dumbbells, gloves) follow the client's hands during a workout and
/// puts it back where it was afterwards. Bound in the scene to the machine's Begin and Complete lists.
/// </summary>
public class SimulatorEquipment : Behaviour
{
    [SceneField] internal Transform? leftHandEquip;
    [SceneField] internal Transform? rightHandEquip;
    [SceneField] internal BoneAttacher? leftAttacher;
    [SceneField] internal BoneAttacher? rightAttacher;
    private Vector3 leftDefaultPos;
    private Vector3 rightDefaultPos;
    private Quaternion leftDefaultRot = Quaternion.Identity;
    private Quaternion rightDefaultRot = Quaternion.Identity;

    protected override void Awake()
    {
        if (leftHandEquip is not null)
        {
            leftDefaultPos = leftHandEquip.LocalPosition;
            leftDefaultRot = leftHandEquip.LocalRotation;
        }
        if (rightHandEquip is not null)
        {
            rightDefaultPos = rightHandEquip.LocalPosition;
            rightDefaultRot = rightHandEquip.LocalRotation;
        }
    }

    /// <summary>The equipment follows the client's hands.</summary>
    public void OnWorkOutBegin(Simulator sim, Client client)
    {
        var view = client.View;
        var (left, right) = Attachers();
        left.Bone = view.LeftHand;
        right.Bone = view.RightHand;
        left.Enabled = true;
        right.Enabled = true;
    }

    /// <summary>The equipment lets go of the hands and goes back to its place, left piece first.</summary>
    public void OnWorkOutStop(Simulator sim, Client client)
    {
        var (left, right) = Attachers();
        left.Enabled = false;
        right.Enabled = false;
        if (leftHandEquip is not null)
        {
            leftHandEquip.LocalPosition = leftDefaultPos;
            leftHandEquip.LocalRotation = leftDefaultRot;
        }
        if (rightHandEquip is not null)
        {
            rightHandEquip.LocalPosition = rightDefaultPos;
            rightHandEquip.LocalRotation = rightDefaultRot;
        }
    }

    private (BoneAttacher left, BoneAttacher right) Attachers() =>
        (leftAttacher ?? throw new InvalidOperationException($"Equipment '{Name}' has no left attacher."),
         rightAttacher ?? throw new InvalidOperationException($"Equipment '{Name}' has no right attacher."));
}
