/*
 * Covers how a character's animation and tint commands reach its visible body.
 * CharacterViewProvider passes each operation to whichever view is current, and RecordingView
 * stands in as a body that notes what it receives. The tests swap the body under a live provider
 * and check that commands follow the new one, including a speed value that has not changed since
 * the last frame. The last two use a plain CharacterView to check the red tint on real materials
 * and its absence without a renderer.
 */
using Liftwell.Engine.Animation;
using Liftwell.Game.Tests.Support;
using static Liftwell.Game.Tests.Support.CharacterFixtures;

namespace Liftwell.Game.Tests.Characters;

public class CharacterViewTests
{
    private readonly World world = new();

    /// <summary>
    /// Builds the pair under an inactive root, so the provider has its view before it is first
    /// active.
    /// </summary>
    private (CharacterViewProvider provider, RecordingView body) Provider()
    {
        var root = world.CreateObject("Client");
        root.SetActive(false);
        var bodyObject = world.CreateObject("Body", root.Transform);
        var body = bodyObject.AddComponent<RecordingView>();
        var provider = root.AddComponent<CharacterViewProvider>(p => p.view = body);
        root.SetActive(true);
        return (provider, body);
    }

    [Fact]
    public void A_provider_forwards_every_operation_to_its_current_body()
    {
        var (provider, body) = Provider();

        provider.SetTrigger("Wave");
        provider.SetBool("Sitting", true);
        provider.Play("Laying");
        provider.SetFloat("Speed", 1.5f);
        provider.SetRedhead(10f);

        // Floats are recorded apart from the other calls, so five operations leave four entries
        // here and the speed is checked on its own.
        Assert.Equal(new[] { "SetTrigger Wave", "SetBool Sitting True", "Play Laying", "SetRedhead 10" }, body.Calls);
        Assert.Equal(1.5f, body.Floats["Speed"]);
    }

    [Fact]
    public void After_a_change_of_view_the_operations_reach_the_new_body_and_the_old_one_is_switched_off_and_kept()
    {
        var (provider, oldBody) = Provider();
        var template = world.CreateTemplate("FitBody");
        template.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        template.AddComponent<RecordingView>();

        provider.ChangeView(template.GetComponent<RecordingView>()!);
        // Played after the swap, so only the new body may have it; the old one must still show
        // nothing played.
        provider.Play("Done1");
        world.Step(Frame);

        var newBody = (RecordingView)provider.CurrentView!;
        Assert.NotSame(oldBody, newBody);
        Assert.Equal("Done1", newBody.Played);
        Assert.Null(oldBody.Played);
        Assert.True(oldBody.IsAlive());
        Assert.False(oldBody.GameObject.ActiveSelf);
        Assert.Same(provider.Transform, newBody.Transform.Parent);
        Assert.Equal(new Vector3(0, 0.1f, 0), newBody.Transform.LocalPosition);
    }

    // A character moving at a steady pace gives its body the same "Speed" every frame, and is spared
    // repeating it; a body swapped in under it must still be told.
    [Fact]
    public void A_body_swapped_in_under_a_character_moving_at_a_steady_pace_is_given_its_speed()
    {
        var root = world.CreateObject("Client");
        root.SetActive(false);
        var body = world.CreateObject("Body", root.Transform).AddComponent<RecordingView>();
        var provider = root.AddComponent<CharacterViewProvider>(p => p.view = body);
        // The scope makes the provider the character's animator, so the speed the character works
        // out passes through the provider to the current body.
        root.AddComponent<CharacterScope>(s => s.animator = provider);
        root.AddComponent<Character>();
        root.SetActive(true);
        var template = world.CreateTemplate("FitBody");
        template.AddComponent<RecordingView>();

        // Steps of 1/8 m are exact, so the value is the very same every frame.
        for (int frame = 0; frame < 5; frame++)
        {
            root.Transform.Position += new Vector3(0.125f, 0, 0);
            world.Step(Frame);
        }
        // Speed is 4 × step² / frame time: 4 × 0.125² × 60 = 3.75.
        Assert.Equal(3.75f, body.Floats["Speed"], 3);

        provider.ChangeView(template.GetComponent<RecordingView>()!);
        // The same step again gives the same 3.75. If the character skipped it as unchanged, the
        // new body would have no "Speed" entry at all and the lookup below would fail.
        root.Transform.Position += new Vector3(0.125f, 0, 0);
        world.Step(Frame);
        Assert.Equal(3.75f, ((RecordingView)provider.CurrentView!).Floats["Speed"], 3);
    }

    [Fact]
    public void Redhead_tints_a_copy_of_the_skin_to_red_over_its_time()
    {
        // Both bodies share this one material, so tinting it in place instead of a copy would turn
        // the other body red as well.
        var skin = new Material("skin", Color.White);
        SkinnedMeshRenderer Body(string name)
        {
            var go = world.CreateObject(name);
            return go.AddComponent<SkinnedMeshRenderer>(r => r.SetSharedMaterials(new Material("cloth", Color.Blue), skin));
        }
        var tinted = Body("A");
        var other = Body("B");
        var view = tinted.GameObject.AddComponent<CharacterView>(v => v.meshRenderer = tinted);

        view.SetRedhead(10f);
        for (int i = 0; i < 600; i++) world.Step(Frame);
        // 600 frames of 1/60 s make up the ten seconds; one more leaves room for rounding in the
        // summed frame times.
        world.Step(Frame);

        Assert.Equal(Color.Red, tinted.GetMaterial(1).BaseColor);
        Assert.Equal(Color.White, other.GetMaterial(1).BaseColor);
        Assert.Equal(Color.White, skin.BaseColor);
    }

    [Fact]
    public void Redhead_without_a_renderer_does_nothing()
    {
        // The view's meshRenderer is left unset, so there is no skin to tint; the call and the
        // next frame must pass without a logged error.
        var view = world.CreateObject("Bodiless").AddComponent<CharacterView>();
        view.SetRedhead(3f);
        world.Step(Frame);
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
