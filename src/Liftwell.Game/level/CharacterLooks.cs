using Liftwell.Engine.Animation;

namespace Liftwell.Game.Level;

/// <summary>One look of a character: clothing, skin and hair colours and body proportions.</summary>
public sealed record Look(string Name, Color Clothing, Color Skin, Color Hair, float Girth = 1f, float Height = 1f);

/// <summary>
/// The bodies of the gym's people, as templates of <see cref="CharacterView"/>s built on the engine's
/// humanoid rig. Clients arrive in one look and leave a workout in its fitter, happier counterpart.
/// </summary>
public static class CharacterLooks
{
    public static readonly Look[] Girls =
    {
        new("girl-coral", Color.FromHex("#F27B7B"), Color.FromHex("#F2C6A0"), Color.FromHex("#6B3E26"), Girth: 1.35f),
        new("girl-lilac", Color.FromHex("#A98BD9"), Color.FromHex("#C68E63"), Color.FromHex("#1F1A17"), Girth: 1.3f, Height: 0.96f),
        new("girl-sun", Color.FromHex("#F2B544"), Color.FromHex("#E8B48F"), Color.FromHex("#D9A441"), Girth: 1.4f, Height: 0.98f),
    };

    public static readonly Look[] Boys =
    {
        new("boy-sky", Color.FromHex("#5DA9E9"), Color.FromHex("#E8B48F"), Color.FromHex("#3B2A1E"), Girth: 1.35f, Height: 1.04f),
        new("boy-olive", Color.FromHex("#8A9A5B"), Color.FromHex("#8D5B3C"), Color.FromHex("#111111"), Girth: 1.45f, Height: 1.02f),
        new("boy-grey", Color.FromHex("#8C8C96"), Color.FromHex("#F2C6A0"), Color.FromHex("#A0522D"), Girth: 1.3f, Height: 1.06f),
    };

    public static readonly Look Player = new("player", Color.FromHex("#2FB5A8"), Color.FromHex("#E8B48F"), Color.FromHex("#2B1D14"), Height: 1.05f);
    public static readonly Look Trainer = new("trainer", Color.FromHex("#F28C38"), Color.FromHex("#C68E63"), Color.FromHex("#1F1A17"), Height: 1.04f);

    /// <summary>The after-workout look of a destination: slim, in the destination's colours.</summary>
    public static Look Fit(FreightDestination destination) => destination switch
    {
        FreightDestination.WeightLossGirl => new("fit-girl", Color.FromHex("#FF5FA2"), Color.FromHex("#F2C6A0"), Color.FromHex("#6B3E26"), Girth: 0.85f),
        FreightDestination.WeightLossMan => new("fit-man", Color.FromHex("#3DDC97"), Color.FromHex("#E8B48F"), Color.FromHex("#3B2A1E"), Girth: 0.9f, Height: 1.04f),
        FreightDestination.GrowMass => new("strong", Color.FromHex("#E63946"), Color.FromHex("#E8B48F"), Color.FromHex("#111111"), Girth: 1.15f, Height: 1.08f),
        _ => new("boxer", Color.FromHex("#FFD166"), Color.FromHex("#C68E63"), Color.FromHex("#1F1A17"), Girth: 1f, Height: 1.05f),
    };

    /// <summary>Builds a body with the look on <paramref name="body"/> and a view over it.</summary>
    public static CharacterView Body(GameObject body, Look look)
    {
        var p = new RigProportions { Scale = look.Height, Girth = look.Girth };
        var rig = HumanoidRig.Build(body, new Material("Clothing", look.Clothing), new Material("Skin", look.Skin), new Material("Hair", look.Hair), p);
        var renderer = body.GetComponent<SkinnedMeshRenderer>()!;
        renderer.CastShadow = true;
        var animator = body.GetComponent<Animator>()!;
        return body.AddComponent<CharacterView>(v =>
        {
            v.animator = animator;
            v.rightHand = rig.RightHand;
            v.leftHand = rig.LeftHand;
            v.meshRenderer = renderer;
        });
    }

    /// <summary>A template of a body alone (for a client's body swap).</summary>
    public static CharacterView BodyTemplate(World world, Look look)
    {
        var template = world.CreateTemplate($"Body {look.Name}");
        return Body(template, look);
    }
}
