/// <summary>
/// A view with no body of its own: it forwards everything to its current view, which can be swapped for a
/// new body made from a template (a client leaves a workout in a new body).
/// </summary>
public class CharacterViewProvider : CharacterView
{
    [SceneField] internal CharacterView? view;

    /// <summary>The body in use now.</summary>
    public CharacterView? CurrentView => view;

    public override Transform? RightHand => view!.RightHand;
    public override Transform? LeftHand => view!.LeftHand;
    public override void SetTrigger(string trigger) => view!.SetTrigger(trigger);
    public override void SetBool(string key, bool value) => view!.SetBool(key, value);
    public override void Play(string animation) => view!.Play(animation);
    public override void SetFloat(string key, float value) => view!.SetFloat(key, value);
    public override void SetRedhead(float time) => view!.SetRedhead(time);

    /// <summary>Destroys the current body (at the end of the frame) and puts a new one made from <paramref name="template"/> in its place.</summary>
    public void ChangeView(CharacterView template)
    {
        if (view.IsAlive()) World.Destroy(view.GameObject);
        var copy = World.Instantiate(template.GameObject, Transform);
        view = copy.GetComponent<CharacterView>();
    }
}
