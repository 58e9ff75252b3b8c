/*
 * Checks that character bodies made from a template are pooled and come back without traces of
 * their last use. A CharacterViewProvider starts with its own body, ChangeView dresses it in one
 * from the template's pool, and RestoreOwnBody returns that one and brings the first back. The
 * tests leave marks on a body (state, parameters, skin tint), hand it back and compare it with
 * values read from the untouched template or body beforehand.
 */
using Liftwell.Engine.Animation;
using Liftwell.Game.Level;
using static Liftwell.Game.Tests.Support.CharacterFixtures;

namespace Liftwell.Game.Tests.Characters;

/// <summary>Bodies made from templates are reused: one given back comes out again as a fresh copy would.</summary>
public class BodyReuseTests
{
    private readonly World world = new();

    /// <summary>
    /// The root stays inactive until the body is attached and assigned, so the provider first
    /// becomes active with its view already set.
    /// </summary>
    private CharacterViewProvider Character(string name, CharacterView ownBody)
    {
        var root = world.CreateObject(name);
        root.SetActive(false);
        ownBody.Transform.SetParent(root.Transform, worldPositionStays: false);
        var provider = root.AddComponent<CharacterViewProvider>(p => p.view = ownBody);
        root.SetActive(true);
        return provider;
    }

    private CharacterView LiveBody(string name)
    {
        var go = world.CreateObject(name);
        return CharacterLooks.Body(go, CharacterLooks.Girls[0]);
    }

    [Fact]
    public void A_body_given_back_after_a_workout_comes_out_of_its_pool_with_its_template_skin_and_animator_defaults()
    {
        var fit = CharacterLooks.BodyTemplate(world, CharacterLooks.Fit(FreightDestination.WeightLossGirl));
        fit.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        // Material slot 1 holds the skin; its colour is read before any use, as the reference for
        // every later check.
        var freshSkin = fit.meshRenderer!.GetMaterial(1).BaseColor;
        var a = Character("A", LiveBody("A body"));
        var b = Character("B", LiveBody("B body"));
        world.Step(Frame);
        var defaultState = ((Animator)fit.animator!).Controller!.DefaultState;

        // Null only in the first round, when there is no earlier body to compare with.
        CharacterView? used = null;
        for (int round = 0; round < 3; round++)
        {
            // The rounds go A, B, A, so the one body also has to move between characters and not
            // just return to the same one.
            var who = round % 2 == 0 ? a : b;
            who.ChangeView(fit);
            var body = who.CurrentView!;
            if (used is not null) Assert.Same(used, body); // one body serves every round
            used = body;

            // As a fresh copy: under its character in the template's pose, default state and values, template skin.
            Assert.Same(who.Transform, body.Transform.Parent);
            // The small offset set on the template above tells a restored pose from one merely
            // reset to zero.
            Assert.Equal(new Vector3(0, 0.05f, 0), body.Transform.LocalPosition);
            Assert.True(body.GameObject.ActiveInHierarchy);
            var animator = body.animator!;
            Assert.Equal(defaultState, animator.CurrentState);
            Assert.False(animator.GetBool("Sitting"));
            Assert.Equal(0f, animator.GetFloat("Speed"));
            Assert.Equal(freshSkin, body.meshRenderer!.GetMaterial(1).BaseColor);

            // A use that leaves its marks: another state, parameters set, the skin half-way to red.
            who.Play("Laying");
            who.SetBool("Sitting", true);
            who.SetFloat("Speed", 3f);
            // The tint is given one second and the 30 frames below cover half of it, so the
            // hand-back happens while it is still running. A tint that went on in storage would
            // finish in the 30 frames that follow.
            who.SetRedhead(1f);
            world.Step(Frame, 30);
            Assert.NotEqual(freshSkin, body.meshRenderer.GetMaterial(1).BaseColor);

            who.RestoreOwnBody();
            Assert.False(body.GameObject.ActiveSelf);
            Assert.Null(body.Transform.Parent);
            // The tint stopped with the hand-back: it does not go on while the body is stored.
            world.Step(Frame, 30);
            Assert.Equal(freshSkin, body.meshRenderer.GetMaterial(1).BaseColor);
        }
        // The template's own skin was never touched.
        Assert.Equal(freshSkin, fit.meshRenderer!.GetMaterial(1).BaseColor);
    }

    [Fact]
    public void A_character_gets_its_own_first_body_back_reset_and_the_body_it_wore_goes_back_to_its_pool()
    {
        var fit = CharacterLooks.BodyTemplate(world, CharacterLooks.Fit(FreightDestination.Boxing));
        var own = LiveBody("Own body");
        var skin = own.meshRenderer!.GetMaterial(1).BaseColor;
        var c = Character("Client", own);
        world.Step(Frame);
        // Marks the character's own body before it is swapped out. The 10 frames are a third of
        // the tint's half second, so it too is interrupted midway.
        c.Play("Laying");
        c.SetRedhead(0.5f);
        world.Step(Frame, 10);

        c.ChangeView(fit);
        Assert.False(own.GameObject.ActiveSelf);
        var worn = c.CurrentView!;
        c.RestoreOwnBody();

        Assert.Same(own, c.CurrentView);
        Assert.True(own.GameObject.ActiveInHierarchy);
        Assert.Equal(((Animator)own.animator!).Controller!.DefaultState, own.animator.CurrentState);
        Assert.Equal(skin, own.meshRenderer.GetMaterial(1).BaseColor);
        Assert.False(worn.GameObject.ActiveSelf);
        // Taking a body from the pool kept for this world and template must yield the one just
        // worn, which proves it was returned there and not merely switched off.
        Assert.Same(worn, Pooling.TemplatePools<CharacterView>.For(world, fit).Pop(autoEnable: false));
    }
}
